using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Snapshot;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>What browser tests read back from the running game, on its loop thread.</summary>
internal static class GameQuestions
{
    public static InputLog Log(Runtime runtime) => runtime.Tracked<InputLog>().Single();

    /// <summary>The main camera as the page is told of it, read without taking a snapshot (which would take the pages' news).</summary>
    public static CameraSnapshot MainCamera(Runtime runtime)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the game has no camera");
        return new CameraSnapshot
        {
            Position = camera.Transform.Position,
            Rotation = camera.Transform.Rotation,
            FieldOfView = camera.fieldOfView,
            Orthographic = camera.orthographic,
            OrthographicSize = camera.orthographicSize,
        };
    }
}
