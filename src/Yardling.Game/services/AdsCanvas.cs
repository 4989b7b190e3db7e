using Yardling.Engine.Core;
using Yardling.Game.World;

namespace Yardling.Game.Services;

/// <summary>
/// Where the ad screens go: the root object's own canvas "Popups-ads", drawn above everything
/// else (the fade overlay included, since the bank darkens the screen before an ad).
/// </summary>
public static class AdsCanvas
{
    public const string Name = "Popups-ads";

    /// <summary>The ads canvas; the root object itself when it has none; none without a root.</summary>
    public static Transform? Find()
    {
        var root = Root.Instance;
        if (root is null)
        {
            return null;
        }

        return root.Transform.Find(Name) ?? root.Transform;
    }
}
