using Yardling.Engine.Core;
using Yardling.Game.World;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The game the checks of every location's scene run in: started in the yard with the day clock
/// held, and a location entered as the avatar's runs need it, with the night figures gone, the
/// portals held and the frames ticked at 30 a second.
/// </summary>
internal sealed class LocationSceneCheck : IDisposable
{
    private const float FrameSeconds = 1f / 30f;

    public LocationSceneCheck()
    {
        Game.StartInYard();
        WorldGame.StopClock();
        Run = new AvatarRun(Game.Harness);
    }

    public WorldGame Game { get; } = new();

    public AvatarRun Run { get; }

    /// <summary>Enters the scene ready for the avatar's runs; false for a scene without a walk graph, where the avatar cannot run.</summary>
    public bool Enter(string scene)
    {
        Game.EnterScene(scene);
        if (AvatarController.Instance?.movingPath.Live() is null)
        {
            return false;
        }

        AvatarRun.RemoveNightFigures();
        AvatarRun.HoldPortals();
        Game.Harness.FrameSeconds = FrameSeconds;
        return true;
    }

    public void Dispose() => Game.Dispose();
}
