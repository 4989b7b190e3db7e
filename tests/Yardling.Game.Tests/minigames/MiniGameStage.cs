using Yardling.Engine.Cameras;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.Scenes;
using Yardling.Engine.UI;
using Yardling.Game.MiniGames;
using Yardling.Game.Story;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// A small location for one packaged mini-game on a 1024 x 768 screen, in frames of 0.02 s: the
/// game's packaged resources and strings, a new account with the action graph of the real table,
/// the touch controller and the interface's event system, a main camera with an orbit rotor, and
/// the scene's own objects, among them the game's template and the action that carries it. The
/// player's finger taps and drags the screen.
/// </summary>
internal sealed class MiniGameStage : IDisposable
{
    private const string SceneName = "mini-game stage";

    public MiniGameStage(string objects)
    {
        Harness = new EngineHarness(
            folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingTests", Platform = RuntimePlatform.IOS, ScreenWidth = 1024, ScreenHeight = 768 },
            typeof(MiniGame).Assembly)
        { FrameSeconds = 0.02f };
        var resources = Harness.Runtime.Resources;
        resources.AddSource(new EmbeddedResourceSource(typeof(MiniGame).Assembly, "resources/"));
        resources.AddManifest(resources.Load<TextAsset>("manifest")!.Text);
        Account.Init();
        Scenes.Registry.Register(SceneName, () => $$"""
            {
              "objects": [
                { "name": "events", "components": [ { "type": "EventSystem" } ] },
                { "name": "touch", "components": [ { "type": "TouchObjectsController" } ] },
                { "name": "action graph", "components": [ { "type": "ActionsManager" } ] },
                { "name": "main camera", "tag": "MainCamera", "position": [0, 3, -6], "components": [ { "type": "Camera" }, { "type": "CameraRotor3D" } ] },
                {{objects}}
              ]
            }
            """);
        Assert.True(Scenes.LoadScene(SceneName));
        Harness.RunFrame();
        Assert.False(Harness.LogContains("mini-game stage:"), Harness.LogText);
    }

    public EngineHarness Harness { get; }

    public List<int> Results { get; } = [];

    public static Camera MainCamera => Camera.Main!;

    private InputSystem Input => Harness.Runtime.Module<InputSystem>();

    /// <summary>The component on the shown object at the path, else the first of its kind, shown or hidden (a game's interface is hidden until it plays).</summary>
    public static T Find<T>(string path)
        where T : Component =>
        GameObject.Find(path)?.GetComponent<T>() ?? GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>The action placed with the id as its object's name plays its mini-game, as it does after its dialog.</summary>
    public T PlayFrom<T>(string actionObject)
        where T : MiniGame
    {
        var action = GameObject.Find(actionObject)!.GetComponent<Action>()!;
        var game = Assert.IsAssignableFrom<T>(action.miniGame);
        game.Play(action, Results.Add);
        return game;
    }

    public void Run(float seconds) => Harness.RunFor(seconds);

    public void Until(Func<bool> condition, float seconds, string what) => Harness.RunUntil(condition, seconds, what);

    /// <summary>The centre of an element on the screen.</summary>
    public static Vector2 Centre(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Tap(Vector2 point)
    {
        Input.PointerDown(0, point, isMouse: false);
        Harness.RunFrame();
        Input.PointerUp(0, point, isMouse: false);
        Harness.RunFrame();
    }

    public void Tap(GameObject element) => Tap(Centre(element));

    /// <summary>A finger down at the first point, through every other point a frame apiece, and up at the last.</summary>
    public void Drag(IReadOnlyList<Vector2> path)
    {
        Input.PointerDown(0, path[0], isMouse: false);
        Harness.RunFrame();
        foreach (var point in path.Skip(1))
        {
            Input.PointerMove(0, point, isMouse: false);
            Harness.RunFrame();
        }

        Input.PointerUp(0, path[^1], isMouse: false);
        Harness.RunFrame();
    }

    /// <summary>A straight drag in steps of about 20 pixels.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        var steps = Math.Max(2, (int)(Vector2.Distance(from, to) / 20f));
        Drag([.. Enumerable.Range(0, steps + 1).Select(i => Vector2.Lerp(from, to, i / (float)steps))]);
    }

    public void Dispose() => Harness.Dispose();
}
