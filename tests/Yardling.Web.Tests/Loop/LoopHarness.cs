using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Loop;

/// <summary>The fixture yard in a game loop on its own thread, moving only by the frames the test lets through.</summary>
internal sealed class LoopHarness : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <param name="start">Whether the loop starts at once; else whoever owns it starts it.</param>
    public LoopHarness(bool start = true)
    {
        Loop = new GameLoop(Engine.Runtime, Clock, FixtureScene.Start, NullLogger.Instance);
        if (start)
        {
            Loop.Start();
        }
    }

    public EngineHarness Engine { get; } = new(typeof(InputLog).Assembly);

    public SteppedFrameClock Clock { get; } = new();

    public GameLoop Loop { get; }

    /// <summary>Asks the game on its thread, letting through the one frame the answer waits for.</summary>
    public T Ask<T>(Func<Engine.Core.Runtime, T> question)
    {
        var answer = Loop.InvokeAsync(question);
        Clock.Step();
        return answer.WaitAsync(Patience).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Loop.StopAsync().WaitAsync(Patience).GetAwaiter().GetResult();
        Clock.Dispose();
        Engine.Dispose();
    }
}
