namespace Yardling.Web.Tests.Browser;

/// <summary>
/// A browser test of the game's first location. They wait for the location to be built: set
/// <see cref="HasLanded"/> to true once the game starts into "location-1" with its ground, avatar
/// and camera, and they run like the other browser tests.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FirstLocationFactAttribute : FactAttribute
{
    public static bool HasLanded { get; } = false;

    public FirstLocationFactAttribute()
    {
        Skip = HasLanded ? Chromium.SkipReason : "The game's first location (\"location-1\") is not built yet";
    }
}
