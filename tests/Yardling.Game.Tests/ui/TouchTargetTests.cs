using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.UI;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// The HUD's buttons on a phone held upright (390 x 844), where the scaled canvas draws them
/// smaller than a fingertip, in the running game's first location: a finger just beside a button,
/// within the 44 px square centred on it, presses it; the mouse there does not; and a finger on
/// the ground, away from every button, still walks the avatar.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class TouchTargetTests : IDisposable
{
    private const int Width = 390;
    private const int Height = 844;

    private readonly WorldGame game = new();

    public TouchTargetTests()
    {
        game.StartInYard();
        Input.SetScreenSize(Width, Height);
        game.Harness.RunFor(0.2f);
    }

    private InputSystem Input => game.Harness.Runtime.Module<InputSystem>();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, bool, bool> ButtonsAndPointers()
    {
        var data = new TheoryData<string, bool, bool>();
        foreach (var button in new[] { "TasksButton", "NavigationButton", "Money", "PauseButton", "Close" })
        {
            data.Add(button, false, true);
            data.Add(button, true, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ButtonsAndPointers))]
    public void A_finger_just_below_a_small_button_presses_it_and_the_mouse_there_does_not(string name, bool isMouse, bool pressed)
    {
        var button = name == "Close" ? OpenTaskListsClose() : GameObject.Find(name)!.GetComponentInChildren<Button>()!;
        var drawn = button.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(drawn.height < EventSystem.Current!.minimumTouchTarget, $"{name} is drawn {drawn.width} x {drawn.height} px, no smaller than a fingertip");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // 5 px below its lower edge, or nearer when the button is so tall that 5 px would leave its target.
        var beside = MathF.Min(5f, (EventSystem.Current.minimumTouchTarget - drawn.height) / 2f - 0.5f);
        var point = new Vector2(drawn.Center.x, drawn.YMin - beside);
        Assert.False(drawn.Contains(point));
        Tap(point, isMouse);

        Assert.Equal(pressed ? 1 : 0, clicks);
    }

    [Fact]
    public void A_finger_on_the_ground_away_from_every_button_walks_the_avatar()
    {
        var body = AvatarController.Instance!.avatar!.Transform;
        var standing = body.Position;
        var ground = GroundNearestTheHud();

        Tap(ground, isMouse: false);

        game.Harness.RunUntil(() => Vector3.Distance(standing, body.Position) > 0.5f, 5f, $"the avatar walks toward the ground touched at {ground}");
    }

    private Button OpenTaskListsClose()
    {
        var tasks = MenuTasks.Instance!;
        Tap(GameObject.Find("TasksButton")!.GetComponentInChildren<Button>()!.GetComponent<RectTransform>()!.ScreenRect.Center, isMouse: true);
        game.Harness.RunUntil(() => tasks is { isOn: true, isBusy: false }, 2f, "the task list is open");
        return StartScenePopups.ButtonNamed(tasks, "Close");
    }

    /// <summary>Just below the highest point down the middle of the screen where the camera sees the walkable ground: the ground nearest the HUD's buttons.</summary>
    private static Vector2 GroundNearestTheHud()
    {
        for (var y = Height - 1f; y > 0f; y -= 4f)
        {
            var point = new Vector2(Width / 2f, y);
            if (TouchObjectsController.Instance!.HitObject(point, 0f)?.GetComponent<AvatarControllerTargeter>() is not null)
            {
                return point + new Vector2(0f, -8f);
            }
        }

        throw new InvalidOperationException("the camera shows no ground down the middle of the screen");
    }

    /// <summary>A quick tap through the input system, as the page sends a finger or the mouse.</summary>
    private void Tap(Vector2 point, bool isMouse)
    {
        Input.PointerDown(0, point, isMouse);
        game.Harness.RunFrame();
        Input.PointerUp(0, point, isMouse);
        game.Harness.RunFrame();
    }
}
