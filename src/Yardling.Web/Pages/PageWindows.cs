using Yardling.Engine.Mathematics;

namespace Yardling.Web.Pages;

/// <summary>
/// The windows of the pages and which page the player is using: the last to press a finger or
/// the mouse (or, before any press, the first to tell its size). The game's screen is that page's
/// window; every other page draws the game's screen fitted into its own window, as large as it
/// fits without stretching and centred, so a point on such a page is found on the game's screen
/// through that fit.
/// </summary>
internal sealed class PageWindows
{
    private readonly Dictionary<int, (int Width, int Height)> windows = [];
    private int player;

    /// <summary>The window of the page the player is using; none before any page told its size.</summary>
    public (int Width, int Height)? PlayerWindow => windows.TryGetValue(player, out var window) ? window : null;

    /// <summary>The page's window has this size; the first page to tell it plays until another is pressed.</summary>
    public void Seen(int page, int width, int height)
    {
        windows[page] = (width, height);
        if (!windows.ContainsKey(player))
        {
            player = page;
        }
    }

    /// <summary>The player pressed on this page: its window is the game's screen from now on.</summary>
    public void Pressed(int page)
    {
        if (windows.ContainsKey(page))
        {
            player = page;
        }
    }

    public void Forget(int page) => windows.Remove(page);

    /// <summary>
    /// The point of the game's screen (pixels from its lower-left) under a point of the page's
    /// window (pixels from its top-left, in a window <paramref name="windowHeight"/> high).
    /// </summary>
    public Vector2 ToScreen(int page, float x, float y, int windowHeight, (int Width, int Height) screen)
    {
        if (page == player || !windows.TryGetValue(page, out var window))
        {
            return new Vector2(x, windowHeight - y);
        }

        var scale = MathF.Min((float)window.Width / screen.Width, (float)window.Height / screen.Height);
        var left = (window.Width - (screen.Width * scale)) / 2f;
        var top = (window.Height - (screen.Height * scale)) / 2f;
        return new Vector2((x - left) / scale, screen.Height - ((y - top) / scale));
    }
}
