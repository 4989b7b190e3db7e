namespace Yardling.Web.Tests.Browser;

/// <summary>
/// A browser test of the game's first location, which runs like the other browser tests now that
/// the game starts into "location-1" with its ground, avatar and camera. A test that needs the
/// game's popups says so with <see cref="NeedsPopups"/>: it waits, skipped, until the start scene
/// holds the message popup (set <see cref="HasPopups"/> to true then).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FirstLocationFactAttribute : FactAttribute
{
    public const string NoPopupsYet = "The start scene holds no message popup yet, so the welcome message is not drawn";

    public FirstLocationFactAttribute()
    {
        Skip = HasLanded ? Chromium.SkipReason : "The game's first location (\"location-1\") is not built yet";
    }

    public static bool HasLanded { get; } = true;

    public static bool HasPopups { get; } = false;

    /// <summary>The test clicks a popup of the game.</summary>
    public bool NeedsPopups
    {
        get => Skip == NoPopupsYet;
        init
        {
            if (value && !HasPopups)
            {
                Skip = NoPopupsYet;
            }
        }
    }
}
