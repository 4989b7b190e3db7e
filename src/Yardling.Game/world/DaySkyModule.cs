using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.World;

/// <summary>
/// Runs the day skies after every behaviour's late update, when the main camera has taken its
/// turn for the frame (the orbit camera turns in its late update): the sky camera then turns in
/// the same frame as the main camera, not one frame behind it.
/// </summary>
public sealed class DaySkyModule : EngineModule
{
    private readonly List<DaySky> skies = [];

    public static DaySkyModule Current => Runtime.Current.Module<DaySkyModule>();

    public void Add(DaySky sky)
    {
        if (!skies.Contains(sky))
        {
            skies.Add(sky);
        }
    }

    public void Remove(DaySky sky) => skies.Remove(sky);

    protected override void OnLateFrame()
    {
        // A sky may be switched off by another's sync, so the list is walked by index.
        for (var i = 0; i < skies.Count; i++)
        {
            try
            {
                skies[i].SyncFrame();
            }
            catch (Exception exception)
            {
                // As a failed update would, a failed sky costs its own frame only.
                Log.Error("DaySky: the sky of " + skies[i].Name + " failed: " + exception);
            }
        }
    }
}
