namespace Yardling.Web.Tests.Browser;

/// <summary>
/// A browser test of the game's first location, which runs like the other browser tests now that
/// the game starts into "location-1" with its ground, avatar, camera and popups.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FirstLocationFactAttribute : FactAttribute
{
    public FirstLocationFactAttribute()
    {
        Skip = HasLanded ? Chromium.SkipReason : "The game's first location (\"location-1\") is not built yet";
    }

    public static bool HasLanded { get; } = true;
}
