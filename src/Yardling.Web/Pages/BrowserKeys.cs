/*
 * Translates a browser's key code string into the engine's key through one fixed table, so a key
 * reaches the game only if it has an entry there.
 */
using Yardling.Engine.Input;

namespace Yardling.Web.Pages;

/// <summary>The keys the game reads, by the browser's keyboard codes (the key's place, whatever the layout).</summary>
internal static class BrowserKeys
{
    /// <summary>
    /// Codes match exactly, case included: "Enter" gives Return, "enter" finds nothing. A code
    /// listed twice would silently keep its later entry.
    /// </summary>
    private static readonly Dictionary<string, KeyCode> ByCode = new(StringComparer.Ordinal)
    {
        ["Backspace"] = KeyCode.Backspace,
        ["Tab"] = KeyCode.Tab,
        ["Enter"] = KeyCode.Return,
        ["NumpadEnter"] = KeyCode.KeypadEnter,
        ["Escape"] = KeyCode.Escape,
        ["Space"] = KeyCode.Space,
        ["ArrowUp"] = KeyCode.UpArrow,
        ["ArrowDown"] = KeyCode.DownArrow,
        ["ArrowRight"] = KeyCode.RightArrow,
        ["ArrowLeft"] = KeyCode.LeftArrow,
        ["Home"] = KeyCode.Home,
        ["ShiftLeft"] = KeyCode.LeftShift,
        ["ControlLeft"] = KeyCode.LeftControl,
        ["ControlRight"] = KeyCode.RightControl,
        ["ContextMenu"] = KeyCode.Menu,
    };

    /// <summary>
    /// Null is tested first because a dictionary lookup throws on a null key; null and unlisted
    /// codes both give None.
    /// </summary>
    public static KeyCode Find(string? code) => code is not null && ByCode.TryGetValue(code, out var key) ? key : KeyCode.None;
}
