using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Platform;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// A location for the avatar on a 1920 x 1080 phone that keeps its save in the harness's folder: a new account, the action graph of the real
/// table, the touch controller, a ground that taps send the avatar to, and a main camera high
/// above, looking straight down, whose screen centre lies over <see cref="Looking"/>. The walk
/// area is an L: a strip along x from (-2, -2) to (8, 2) and a strip along z from (4, -2) to (8, 12).
/// </summary>
internal sealed class AvatarScene : IDisposable
{
    public static readonly Vector2 ScreenCentre = new(960f, 540f);

    public AvatarScene()
    {
        Harness = new EngineHarness(
            folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingTests", Platform = RuntimePlatform.IOS, ScreenWidth = 1920, ScreenHeight = 1080 },
            typeof(AvatarController).Assembly);
        Account.Init();
        new GameObject("action graph").AddComponent<ActionsManager>();
        new GameObject("touch").AddComponent<TouchObjectsController>();
        var location = new GameObject("location-1").AddComponent<Location>();
        location.location_id = "location-1";
        location.Enabled = false;
        Location.currentLocation = location;
        Camera = WalkScene<AvatarController>.MakeCamera(new Vector3(6f, 30f, 8f));
        Walk = new WalkScene<AvatarController>(Vector3.Zero, "-2 -2 8 2", "4 -2 8 12");
        Walk.Ground.GameObject.AddComponent<AvatarControllerTargeter>();
        Harness.RunFrame();
    }

    public EngineHarness Harness { get; }

    public WalkScene<AvatarController> Walk { get; }

    public Camera Camera { get; }

    public AvatarController Avatar => Walk.Walker;

    public Person Body => Walk.Body;

    public static ActionsManager Graph => ActionsManager.Instance!;

    private InputSystem Input => Harness.Runtime.Module<InputSystem>();

    /// <summary>The packaged conversation popup, for the actions whose dialog opens in it.</summary>
    public MenuDialog AddConversationPopup() => UI.PackagedPopup.Build<MenuDialog>(Harness, "ui/menu-dialog");

    /// <summary>Points the camera's screen centre at a ground point.</summary>
    public void LookAt(Vector3 ground) => Camera.Transform.Position = new Vector3(ground.x, 30f, ground.z);

    /// <summary>A quick tap at the screen's centre: down in one frame, up in the next.</summary>
    public void Tap()
    {
        Input.PointerDown(0, ScreenCentre, isMouse: true);
        Harness.RunFrame();
        Input.PointerUp(0, ScreenCentre, isMouse: true);
        Harness.RunFrame();
    }

    /// <summary>An action of the table on an object standing on the ground at the point, with a box to tap.</summary>
    public static Action AddAction(string action_id, Vector3 position, GameObject? on = null)
    {
        var holder = on ?? new GameObject(action_id);
        if (on is null)
        {
            holder.Transform.Position = position;
            var box = holder.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.5f, 0f);
            box.Size = new Vector3(0.4f, 1f, 0.4f);
            box.IsTrigger = true;
        }

        var action = holder.AddComponent<Action>();
        action.action_id = action_id;
        return action;
    }

    public static void SetGraphState(string action_id, RecordAction.State state) => Graph.SetActionState(action_id, state);

    public bool Moving => Yardling.Engine.Tweens.Tween.Count(Body.GameObject) > 0;

    public void Dispose() => Harness.Dispose();
}
