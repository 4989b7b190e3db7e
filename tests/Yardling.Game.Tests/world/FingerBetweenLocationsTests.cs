using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>A finger held on the screen of the running game while it goes dark, loads the next location and fades it in.</summary>
[Collection(TestCollections.EngineState)]
public sealed class FingerBetweenLocationsTests : IDisposable
{
    private readonly WorldGame game = new();

    public FingerBetweenLocationsTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_finger_held_while_the_location_changes_is_no_tap_and_looks_for_no_camera()
    {
        var input = Harness.Runtime.Module<InputSystem>();
        var point = new Vector2(960f, 300f);
        var from = Harness.Log.Count;
        WorldGame.Root.GoToLoaction("location-1-night");
        Harness.RunUntil(() => Harness.Log.Skip(from).Any(entry => entry.Message.StartsWith("LoadScene: ", StringComparison.Ordinal)), 5f, "the screen is dark and the night yard loads");

        // The finger goes down with the old location gone and lifts once the new one is in.
        input.PointerDown(0, point, isMouse: true);
        Harness.RunUntil(() => Harness.Log.Skip(from).Any(entry => entry.Message.StartsWith("LoadSceneCompleted", StringComparison.Ordinal)), 5f, "the night yard has loaded");
        Harness.RunFrame();
        var body = AvatarController.Instance!.avatar!.Transform;
        var standing = body.Position;
        input.PointerUp(0, point, isMouse: true);
        Harness.RunFor(2f);

        Assert.DoesNotContain(Harness.Log.Skip(from), entry => entry.Message == "no camera was found!");
        Assert.True(Vector3.Distance(standing, body.Position) < 0.01f, "the held finger walked the avatar as a tap");
    }
}
