using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Engine.Core;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Loop;

namespace Yardling.Web.Tests.Pages;

/// <summary>
/// The hub on the fixture scene, with a loop whose frames the test runs itself, one at a time,
/// and pages that come over in-memory sockets.
/// </summary>
internal sealed class SteppedHub : IDisposable
{
    private readonly SteppedFrameClock clock = new();
    private readonly CancellationTokenSource closing = new();

    public SteppedHub()
    {
        FixtureScene.Start(Harness.Runtime);
        Loop = new GameLoop(Harness.Runtime, clock, _ => { }, NullLogger.Instance);
        Hub = new PageHub(Loop, Log);
    }

    public EngineHarness Harness { get; } = new(typeof(InputLog).Assembly);

    public ListLogger<PageHub> Log { get; } = new();

    public GameLoop Loop { get; }

    public PageHub Hub { get; }

    public Transform Ball => GameObject.Find("ball")!.Transform;

    /// <summary>One frame as the loop runs it: the pages' news first, then the tick, then the pages' turn.</summary>
    public void Frame() => Loop.RunFrame(1f / 60f);

    /// <summary>Serves a page until it goes or the test ends.</summary>
    public Task Connect(SocketPair pair, bool visible = true) => Hub.ServeAsync(pair.Host, closing.Token, visible);

    public void Dispose()
    {
        closing.Cancel();
        Hub.Dispose();
        clock.Dispose();
        closing.Dispose();
        Harness.Dispose();
    }
}
