using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;

namespace Yardling.Game.World;

/// <summary>
/// The start scene's component: once the string table is ready it sends the root controller to
/// the saved location, or to the table's first one, and removes itself when that location has
/// loaded.
/// </summary>
public class StartScene : Behaviour
{
    private Root? root;

    protected override void Start()
    {
        if (RecordLocalization.IsReady)
        {
            OnLocalizationReady();
        }
        else
        {
            RecordLocalization.onReady += OnLocalizationReady;
        }
    }

    protected override void OnDestroy()
    {
        RecordLocalization.onReady -= OnLocalizationReady;
        if (root.Live() is { } live)
        {
            live.onLocationLoaded -= OnLocationLoaded;
        }
    }

    /// <summary>The saved location when the table knows it, else the table's first location.</summary>
    private static string? TargetLocation()
    {
        var first = Locations.Instance?.GetLocations().FirstOrDefault()?.id;
        if (Account.GetAvatarState() is not { } saved)
        {
            return first;
        }

        if (Locations.Instance?.GetLocation(saved.location_id) is null)
        {
            // A save from another build may name a location this table lacks; starting there would leave the screen dark.
            Log.Warning("StartScene: the saved location " + saved.location_id + " is not in the location table; starting in " + first);
            return first;
        }

        return saved.location_id;
    }

    private void OnLocalizationReady()
    {
        root = Root.Instance;
        if (root is null)
        {
            Log.Error("StartScene: no Root in the scene");
            return;
        }

        var target = TargetLocation();
        root.onLocationLoaded += OnLocationLoaded;
        root.GoToLoaction(target);
    }

    private void OnLocationLoaded() => KillThis();

    private void KillThis()
    {
        if (IsAlive(GameObject))
        {
            Log.Info("-- KILL --");
            Destroy(GameObject);
        }
        else
        {
            Log.Error("-- faild to KILL StartScene --");
        }
    }
}
