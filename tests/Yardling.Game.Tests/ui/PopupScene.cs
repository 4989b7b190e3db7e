using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.UI;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// A bare scene for popups: the engine, a touch controller to lock, and popups built as the
/// game's templates build them (a message label, OK and Cancel buttons with labels, and an
/// animator whose open and close states last half a second), or without an animator.
/// </summary>
internal sealed class PopupScene : IDisposable
{
    public PopupScene()
    {
        Harness = new EngineHarness(typeof(Menu).Assembly) { FrameSeconds = 0.05f };
        Touch = new GameObject("touch").AddComponent<TouchObjectsController>();
        Harness.RunFrame();
    }

    public EngineHarness Harness { get; }

    public TouchObjectsController Touch { get; }

    public static AnimatorController OnOffController() => new()
    {
        defaultState = "off",
        states =
        [
            new AnimatorState { name = "off" },
            new AnimatorState { name = "opening", length = 0.5f, next = "on" },
            new AnimatorState { name = "on" },
            new AnimatorState { name = "closing", length = 0.5f, next = "off" },
        ],
        transitions =
        [
            new AnimatorTransition { from = "*", to = "opening", trigger = "on" },
            new AnimatorTransition { from = "*", to = "closing", trigger = "off" },
        ],
    };

    /// <summary>A popup of the kind, woken once its parts are in place; <paramref name="setUp"/> sets its own fields first.</summary>
    public static T Make<T>(bool animated = true, Action<T, GameObject>? setUp = null)
        where T : Menu, new()
    {
        var gameObject = new GameObject(typeof(T).Name);
        gameObject.SetActive(false);
        if (animated)
        {
            gameObject.AddComponent<Animator>().controller = OnOffController();
        }

        var popup = gameObject.AddComponent<T>();
        popup.textMessage = AddLabel(gameObject, "message");
        popup.buttonOk = AddButton(gameObject, "ok");
        popup.buttonCancel = AddButton(gameObject, "cancel");
        setUp?.Invoke(popup, gameObject);
        gameObject.SetActive(true);
        return popup;
    }

    public static Text AddLabel(GameObject parent, string name)
    {
        var label = new GameObject(name).AddComponent<Text>();
        label.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return label;
    }

    public static GameObject AddButton(GameObject parent, string name)
    {
        var button = new GameObject(name);
        button.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AddLabel(button, name + " label");
        return button;
    }

    public static string LabelOf(GameObject? button) => button!.GetComponentInChildren<Text>(includeInactive: true)!.text;

    /// <summary>Opens the popup and runs until its open animation has ended.</summary>
    public void Open(Menu popup, string? message = null, Action? ok = null, Action? cancel = null)
    {
        popup.SwitchOn(message, ok, cancel);
        Harness.RunUntil(() => !popup.isBusy, 1f, popup.Name + " has opened");
    }

    public void Press(KeyCode key)
    {
        var input = Harness.Runtime.Module<InputSystem>();
        input.KeyDown(key);
        Harness.RunFrame();
        input.KeyUp(key);
        Harness.RunFrame();
    }

    public void Dispose() => Harness.Dispose();
}
