using System.Text.Json;
using Microsoft.Playwright;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;

namespace Yardling.Web.Tests.Browser;

/// <summary>The game's page in a Chromium tab of its own, with the errors its scripts raise.</summary>
internal sealed class GamePage : IAsyncDisposable
{
    // Counts the events the page's scripts send the game, so a test knows how many to wait for. The
    // page's receipts of the frames it read, and its word of being in sight or not, are for its
    // connection and never reach the game, and a frame still on its way when the frames were held
    // may be read (and receipted) at any moment.
    private const string CountSends =
        """
        (() => {
          const send = WebSocket.prototype.send;
          window.yardlingSent = 0;
          WebSocket.prototype.send = function (data) {
            if (!(typeof data === 'string' && (data.startsWith('{"type":"read"') || data.startsWith('{"type":"visibility"')))) {
              window.yardlingSent++;
            }
            return send.call(this, data);
          };
        })();
        """;

    private readonly IBrowserContext context;

    private GamePage(IBrowserContext context, IPage page)
    {
        this.context = context;
        Page = page;
        page.PageError += (_, error) => Errors.Add(error);
        page.Console += (_, message) =>
        {
            if (message.Type == "error")
            {
                Errors.Add(message.Text);
            }
        };
    }

    public IPage Page { get; }

    public List<string> Errors { get; } = [];

    public int Width => Page.ViewportSize!.Width;

    public int Height => Page.ViewportSize!.Height;

    /// <param name="playing">Whether the player uses this page, so that the game's screen is its window; another page draws the game's screen fitted into its own.</param>
    public static async Task<GamePage> OpenAsync(BrowserFixture browser, RunningGame game, int width = 1024, int height = 768, bool touch = false, bool playing = true)
    {
        var context = await (await browser.GetAsync()).NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height },
            HasTouch = touch,
        });
        context.SetDefaultTimeout(BrowserFixture.PatienceMilliseconds);
        await context.AddInitScriptAsync(CountSends);
        var page = new GamePage(context, await context.NewPageAsync());
        await page.Page.GotoAsync(game.Address);
        await (playing ? page.UntilDrawnAsync() : page.Page.WaitForFunctionAsync("() => window.yardling && window.yardling.drawnFrame >= 0"));
        return page;
    }

    /// <summary>
    /// Does what the player does (a click, a tap) while the host's frames are held, and returns once
    /// the host has received all the page sent for it: the next held frame plays it.
    /// </summary>
    public async Task PlayHeldAsync(RunningGame game, Func<IPage, Task> action)
    {
        var sentBefore = await Page.EvaluateAsync<int>("() => window.yardlingSent");
        var waitingBefore = game.WaitingEvents();
        await action(Page);
        var sent = await Page.EvaluateAsync<int>("() => window.yardlingSent") - sentBefore;
        await game.UntilEventsWaitAsync(waitingBefore + sent);
    }

    /// <summary>Waits until the page has drawn a frame made for its window's size.</summary>
    public Task UntilDrawnAsync() => Page.WaitForFunctionAsync(
        "() => window.yardling && window.yardling.drawnFrame >= 0 && window.yardling.state.screenWidth === innerWidth && window.yardling.state.screenHeight === innerHeight");

    /// <summary>Waits until the page has drawn the frame after the one it shows now, so what the game just changed is on screen.</summary>
    public async Task NextDrawnFrameAsync()
    {
        var shown = await Page.EvaluateAsync<int>("() => window.yardling.drawnFrame");
        await Page.WaitForFunctionAsync($"() => window.yardling.drawnFrame > {shown}");
    }

    /// <summary>
    /// Waits until the page has drawn a game frame after the given one: what a question changed in
    /// the game at that frame is then on screen (questions run between frames, so their changes are
    /// drawn from the next frame on, and a change always reaches the page).
    /// </summary>
    public Task UntilDrawnAfterAsync(int gameFrame) => Page.WaitForFunctionAsync($"() => window.yardling.drawnFrame > {gameFrame}");

    /// <summary>Waits until the page has drawn the given game frame and then as many more times again, whether or not more frames came.</summary>
    public async Task DrawnOnAsync(int gameFrame, int times)
    {
        await UntilDrawnAfterAsync(gameFrame - 1);
        var renders = await Page.EvaluateAsync<int>("() => window.yardling.world.renders");
        await Page.WaitForFunctionAsync($"() => window.yardling.world.renders >= {renders + times}");
    }

    /// <summary>Waits until the page draws the fade overlay clear (or has none), so the world is seen as it is.</summary>
    public Task UntilFadeClearAsync() => Page.WaitForFunctionAsync(
        "() => [...document.querySelectorAll(\"[data-name='Darkness']\")].every(d => Number(d.style.opacity) === 0)");

    public (float X, float Y) PagePoint(CameraSnapshot camera, Vector3 world) => ScreenProjection.PagePoint(camera, world, Width, Height);

    /// <summary>The page box of the interface element the game calls by this name, once the page draws it.</summary>
    public Task<LocatorBoundingBoxResult> ElementBoxAsync(string name) => BoxAsync($"[data-name='{name}']");

    /// <summary>The page box of the interface element drawn for the game's object or component of this id, once the page draws it.</summary>
    public Task<LocatorBoundingBoxResult> ElementBoxByIdAsync(int id) => BoxAsync($"[data-id='{id}']");

    /// <summary>
    /// Clicks the visible button drawn over all the others and waits until it has left the page.
    /// Given a name, it first waits until the page draws a button of that name on top, so a button
    /// the game has just shown is not mistaken for one drawn beneath it; without one, it clicks the
    /// topmost button of the next frame drawn.
    /// </summary>
    public async Task ClickTopmostButtonAsync(string? name = null)
    {
        if (name is null)
        {
            await NextDrawnFrameAsync();
        }

        // Found and measured in one step: the page draws a changed element as a new node, so a node
        // found in one step may be gone from the page by the next.
        var found = await Page.WaitForFunctionAsync(
            """
            (name) => {
              const top = [...document.querySelectorAll("[data-button='on']")]
                .filter(b => b.getClientRects().length > 0)
                .sort((a, b) => Number(b.dataset.order) - Number(a.dataset.order))[0];
              if (!top || (name != null && top.dataset.name !== name)) {
                return false;
              }
              const box = top.getBoundingClientRect();
              return { id: top.dataset.id, x: box.left + box.width / 2, y: box.top + box.height / 2 };
            }
            """,
            name);
        var button = await found.JsonValueAsync<JsonElement>();
        await Page.Mouse.ClickAsync(button.GetProperty("x").GetSingle(), button.GetProperty("y").GetSingle());
        await Page.Locator($"[data-id='{button.GetProperty("id").GetString()}']").WaitForAsync(new() { State = WaitForSelectorState.Detached });
    }

    public async ValueTask DisposeAsync() => await context.DisposeAsync();

    /// <summary>
    /// Finds and measures the first drawn element of the selector in one step: the page draws a
    /// changed element as a new node, so a node found in one step may be gone from the page by the next.
    /// </summary>
    private async Task<LocatorBoundingBoxResult> BoxAsync(string selector)
    {
        var found = await Page.WaitForFunctionAsync(
            """
            (selector) => {
              const element = [...document.querySelectorAll(selector)].find(e => e.getClientRects().length > 0);
              if (!element) {
                return false;
              }
              const box = element.getBoundingClientRect();
              return { x: box.left, y: box.top, width: box.width, height: box.height };
            }
            """,
            selector);
        var box = await found.JsonValueAsync<JsonElement>();
        return new LocatorBoundingBoxResult
        {
            X = box.GetProperty("x").GetSingle(),
            Y = box.GetProperty("y").GetSingle(),
            Width = box.GetProperty("width").GetSingle(),
            Height = box.GetProperty("height").GetSingle(),
        };
    }
}
