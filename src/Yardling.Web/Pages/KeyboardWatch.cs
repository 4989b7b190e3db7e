using Yardling.Engine.UI;

namespace Yardling.Web.Pages;

/// <summary>
/// Watches, after each frame, whether a text field of the game is being edited, so that the
/// pages can open a phone's on-screen keyboard for it and close it again. A page that comes
/// while a field is being edited is told so; no editing is what a page assumes.
/// </summary>
internal sealed class KeyboardWatch
{
    private InputField? editing;
    private volatile bool told;

    /// <summary>The notice for the pages when editing started, stopped or moved to another field, or for a page that came meanwhile; else none. On the loop thread.</summary>
    public string? Change()
    {
        var field = EventSystem.Current?.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true } focused ? focused : null;
        if (ReferenceEquals(field, editing) && (told || field is null))
        {
            return null;
        }

        editing = field;
        told = true;
        return HostNotices.Keyboard(field is not null, field?.multiLine ?? false);
    }

    /// <summary>A page came: the next check tells it of a field being edited.</summary>
    public void Retell() => told = false;
}
