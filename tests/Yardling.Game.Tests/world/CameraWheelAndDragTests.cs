/*
 * Plays the real yard with a mouse and checks what the wheel and a drag do to the orbit camera.
 * The constructor starts the game and runs it for three seconds before a test takes its starting
 * values. Input goes in through InputSystem and takes effect in the frames run afterwards, so each
 * test feeds input, runs frames and compares the rotor's distance, the field of view or the
 * heading with the earlier reading.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>The yard's orbit camera under the mouse: the wheel zooms as a pinch does, a drag swings the view round the avatar.</summary>
[Collection(TestCollections.EngineState)]
public sealed class CameraWheelAndDragTests : IDisposable
{
    private readonly WorldGame game = new();

    public CameraWheelAndDragTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
        Harness.RunFor(3f);
    }

    public void Dispose() => game.Dispose();

    private EngineHarness Harness => game.Harness;

    private InputSystem Input => Harness.Runtime.Module<InputSystem>();

    private static Camera Main => Camera.Main!;

    /// <summary>
    /// Looked up afresh at each use, as are the camera and the input module, so no reference is
    /// kept across scenes.
    /// </summary>
    private static CameraRotor3D Rotor => Main.GetComponent<CameraRotor3D>()!;

    [Fact]
    public void A_notch_away_zooms_in_as_a_spread_of_a_tenth_of_the_diagonal_and_a_notch_back_zooms_out_again()
    {
        var (distance, view) = (Rotor.TargetDist, Main.fieldOfView);

        Input.Scroll(1f);
        Harness.RunFrame();
        var (closer, narrower) = (Rotor.TargetDist, Main.fieldOfView);
        Input.Scroll(-1f);
        Harness.RunFrame();

        // One notch acts as a pinch of 0.1: a tenth of the 8 units of distance and of the 30
        // degrees of view.
        Assert.Equal(distance - 0.8f, closer, 3);
        Assert.Equal(view - 3f, narrower, 3);
        // Compared without tolerance. It relies on a start at least one notch inside the near
        // bounds, since a clamped step would not be undone exactly.
        Assert.Equal((distance, view), (Rotor.TargetDist, Main.fieldOfView));
    }

    [Fact]
    public void The_wheel_does_not_zoom_while_a_popup_holds_the_world()
    {
        MenuPause.Instance!.SwitchOn();
        Harness.RunFrames(2);
        // Read after the popup has opened, so that only the wheel could make a difference.
        var (distance, view) = (Rotor.TargetDist, Main.fieldOfView);

        Input.Scroll(3f);
        Harness.RunFrame();

        Assert.Equal((distance, view), (Rotor.TargetDist, Main.fieldOfView));
    }

    [Fact]
    public void A_drag_across_half_the_screen_swings_the_view_by_a_quarter_turn_or_so_round_the_avatar()
    {
        var avatar = AvatarController.Instance!.Transform;
        var before = Heading(avatar.Position);
        var y = Harness.Runtime.App.ScreenHeight * 0.5f;
        var width = Harness.Runtime.App.ScreenWidth;
        Input.PointerDown(0, new Vector2(width * 0.75f, y), isMouse: true);
        Harness.RunFrame();
        // Twenty steps of 0.025 of the width, one per frame, carry the pointer from 0.75 to 0.25
        // at constant height.
        for (var step = 1; step <= 20; step++)
        {
            Input.PointerMove(0, new Vector2(width * (0.75f - 0.025f * step), y), isMouse: true);
            Harness.RunFrame();
        }

        Input.PointerUp(0, new Vector2(width * 0.25f, y), isMouse: true);
        // Gives the swing time to run out after the release, because the camera is a pushed body.
        Harness.RunFor(3f);

        // DeltaAngle takes the short way round: from 170 to -170 degrees is 20, not 340. The sign
        // is dropped, so the direction of the swing is not tested.
        var turned = MathF.Abs(Mathf.DeltaAngle(before, Heading(avatar.Position)));
        Assert.InRange(turned, 60f, 150f);
    }

    /// <summary>The compass heading from the avatar to the camera, in degrees.</summary>
    private static float Heading(Vector3 around)
    {
        // Height is ignored. A camera on the +z side gives 0 degrees and one on the +x side 90.
        var offset = Main.Transform.Position - around;
        return MathF.Atan2(offset.x, offset.z) * 180f / MathF.PI;
    }
}
