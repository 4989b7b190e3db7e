/*
 * Polls the engine's input once per Update and keeps what it saw for tests to read; nothing is
 * ever cleared, so lists and counts cover the object's whole life. Button clicks arrive
 * separately, through the call that the fixture scene wires to the component's id.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using EngineInput = Yardling.Engine.Input.Input;

namespace Yardling.Web.Tests.Fixture;

/// <summary>Writes down what the engine's input saw each frame, and the fixture button's clicks.</summary>
public sealed class InputLog : Behaviour
{
    private static readonly KeyCode[] WatchedKeys = [KeyCode.Escape, KeyCode.UpArrow, KeyCode.Return, KeyCode.Space];

    public List<Vector2> MousePresses { get; } = [];

    public List<Touch> TouchesBegan { get; } = [];

    public List<KeyCode> KeysPressed { get; } = [];

    public int MostFingers { get; private set; }

    public int ButtonClicks { get; private set; }

    public int Quits { get; private set; }

    /// <summary>
    /// The scene's JSON names this method as text, so a rename must be made there too.
    /// </summary>
    public void OnButton() => ButtonClicks++;

    protected override void Update()
    {
        if (EngineInput.GetMouseButtonDown(0))
        {
            MousePresses.Add(EngineInput.MousePosition);
        }

        for (var i = 0; i < EngineInput.TouchCount; i++)
        {
            var touch = EngineInput.GetTouch(i);
            // A finger held over ten frames is added once, at its first.
            if (touch.Phase == TouchPhase.Began)
            {
                TouchesBegan.Add(touch);
            }
        }

        // Keeps the peak: counts of 1, 3 and 2 leave 3.
        MostFingers = Math.Max(MostFingers, EngineInput.TouchCount);
        KeysPressed.AddRange(WatchedKeys.Where(EngineInput.GetKeyDown));
    }

    protected override void OnApplicationQuit() => Quits++;
}
