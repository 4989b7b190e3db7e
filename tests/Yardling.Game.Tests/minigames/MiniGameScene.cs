using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.Scenes;
using Yardling.Engine.Tweens;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.MiniGames;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// A small location on a 1024 x 768 screen, as a location scene places a mini-game: the input
/// event system and the touch controller, a ground tagged "Ground" whose top is at height 0, a
/// walk area, the avatar (in a new account's outfit) and the orbit camera from the game's
/// templates, and the mini-game's template at the origin. Frames last 0.02 s.
/// </summary>
internal sealed class MiniGameScene : IDisposable
{
    public const int ScreenWidth = 1024;
    public const int ScreenHeight = 768;

    public MiniGameScene(string template, Vector3 avatarPosition, float avatarYaw)
    {
        Harness = new EngineHarness(
            folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingTests", Platform = RuntimePlatform.IOS, ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight },
            typeof(MiniGame).Assembly);
        Harness.FrameSeconds = 0.02f;
        var game = typeof(MiniGame).Assembly;
        Harness.Runtime.Resources.AddSource(new EmbeddedResourceSource(game, "resources/"));
        Harness.Runtime.Resources.AddManifest(Harness.Runtime.Resources.Load<TextAsset>("manifest")!.Text);
        Account.Init();
        Scenes.Registry.Register("fixture", () => SceneText(template, avatarPosition, avatarYaw));
        Scenes.LoadScene("fixture");
        Harness.RunFrame();
        var complaints = Harness.Log.Where(entry => entry.Level != LogLevel.Info && !entry.Message.StartsWith("RecordLocalization", StringComparison.Ordinal)).ToList();
        if (complaints.Count > 0)
        {
            throw new InvalidOperationException("the scene complained: " + string.Join("; ", complaints.Select(entry => entry.Message)));
        }

        Game = GameObject.Find("game")?.GetComponent<MiniGame>() ?? throw new InvalidOperationException("the template carries no mini-game on its top object");
    }

    public EngineHarness Harness { get; }

    public MiniGame Game { get; }

    public List<int> Results { get; } = [];

    public static Person Avatar => AvatarController.Instance?.avatar ?? throw new InvalidOperationException("the scene has no avatar");

    private InputSystem Input => Harness.Runtime.Module<InputSystem>();

    /// <summary>The game's object of the given name, inactive ones included.</summary>
    public GameObject Part(string name) =>
        Game.GetComponentsInChildren<Transform>(includeInactive: true).FirstOrDefault(t => t.Name == name)?.GameObject
        ?? throw new InvalidOperationException("the game has no part named " + name);

    /// <summary>Plays the game as its action does, and runs until the camera has reached the game's view.</summary>
    public void Play()
    {
        Game.Play(null, Results.Add);
        var camera = TouchObjectsController.MainCamera!.GameObject;
        Harness.RunUntil(() => Game.isPlaying && Tween.Count(camera) == 0, 3f, "play starts");
    }

    /// <summary>A quick tap on the middle of the named interface element: down in one frame, up in the next.</summary>
    public void Tap(string element)
    {
        var point = Centre(element);
        Input.PointerDown(0, point, isMouse: false);
        Harness.RunFrame();
        Input.PointerUp(0, point, isMouse: false);
        Harness.RunFrame();
    }

    /// <summary>The centre of the named interface element on the screen, as laid out in the last frame.</summary>
    public Vector2 Centre(string element) => Tools.CanvasToScreen(Part(element).GetComponent<RectTransform>()!);

    public void PointerDown(Vector2 point)
    {
        Input.PointerDown(0, point, isMouse: false);
        Harness.RunFrame();
    }

    public void PointerMove(Vector2 point)
    {
        Input.PointerMove(0, point, isMouse: false);
        Harness.RunFrame();
    }

    public void PointerUp(Vector2 point)
    {
        Input.PointerUp(0, point, isMouse: false);
        Harness.RunFrame();
    }

    public void Dispose() => Harness.Dispose();

    private static string SceneText(string template, Vector3 avatar, float yaw) => $$"""
        { "objects": [
            { "name": "EventSystem", "components": [ { "type": "EventSystem" } ] },
            { "name": "touch", "components": [ { "type": "TouchObjectsController" } ] },
            { "name": "ground", "tag": "Ground", "position": [0, -0.5, 0], "scale": [60, 1, 60],
              "components": [ { "type": "BoxCollider" }, { "type": "Ground" }, { "type": "AvatarControllerTargeter" } ] },
            { "id": "walk-area", "name": "walk area", "components": [ { "type": "MovingSquares" } ], "children": [
                { "name": "corner", "position": [-10, 0, -10], "components": [ { "type": "MovingPathPoint", "fields": { "next": ["far"] } } ] },
                { "id": "far", "name": "far corner", "position": [10, 0, 10], "components": [ { "type": "MovingPathPoint" } ] } ] },
            { "id": "avatar", "template": "world/avatar", "position": [{{F(avatar.x)}}, {{F(avatar.y)}}, {{F(avatar.z)}}], "rotation": [0, {{F(yaw)}}, 0],
              "overrides": { "AvatarController": { "movingPath": "walk-area" } } },
            { "template": "world/main-camera", "position": [0, 6, -8] },
            { "name": "game", "template": "minigames/{{template}}" } ] }
        """;

    private static string F(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
