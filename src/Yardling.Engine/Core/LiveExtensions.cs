namespace Yardling.Engine.Core;

public static class LiveExtensions
{
    /// <summary>The object itself while it is alive; null once it is destroyed.</summary>
    public static T? Live<T>(this T? obj)
        where T : EngineObject => obj is null || obj.IsDestroyed ? null : obj;
}
