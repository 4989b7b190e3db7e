using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The real host on a loopback port of its own, with a fresh data folder and fresh static state,
/// running a game in real time on its loop thread. Questions go to the game through the loop.
/// A test that judges a moment holds the host's frames and steps them itself: then each frame is
/// exactly a frame's time after the one before, and questions read the game between two frames.
/// </summary>
internal sealed class RunningGame : IAsyncDisposable
{
    /// <summary>How many frames a question may wait for its condition (ten seconds at 60 a second).</summary>
    private const int PatienceFrames = 600;

    private static readonly string StartFolder = AppContext.BaseDirectory;

    /// <summary>How long a held frame, or the host receiving what a page sent, may take on a busy machine.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly WebApplication app;
    private readonly SteppableFrameClock clock;
    private readonly object framesGate = new();
    private int framesEnded;
    private bool stopped;

    private RunningGame(WebApplication app, string dataFolder, SteppableFrameClock clock)
    {
        this.app = app;
        this.clock = clock;
        DataFolder = dataFolder;
        Loop = app.Services.GetRequiredService<GameLoop>();
        Hub = app.Services.GetRequiredService<PageHub>();
        Address = app.Urls.First();
        Loop.FrameEnded += _ =>
        {
            lock (framesGate)
            {
                framesEnded++;
                Monitor.PulseAll(framesGate);
            }
        };
    }

    public GameLoop Loop { get; }

    public PageHub Hub { get; }

    /// <summary>The host's services, for a test that reads its log.</summary>
    public IServiceProvider Services => app.Services;

    public string DataFolder { get; }

    public string Address { get; }

    public int Port => new Uri(Address).Port;

    /// <param name="booted">When given, the game boots before any page is there, as the real host's does, until this holds.</param>
    public static async Task<RunningGame> StartAsync(Action<Runtime> startGame, int port = 0, string? dataFolder = null, Func<Runtime, bool>? booted = null)
    {
        GameState.Reset();
        dataFolder ??= Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));
        var clock = new SteppableFrameClock();
        var app = GameServer.Create(
            [$"--urls=http://127.0.0.1:{port}", $"--{GameServer.DataFolderSetting}={dataFolder}"],
            runtime =>
            {
                WriterDelay.ApplyTo(runtime);
                startGame(runtime);
            },
            clock,
            booted);
        await app.StartAsync();
        return new RunningGame(app, dataFolder, clock);
    }

    /// <summary>Asks the game through the loop before its next frame; while the frames are held, at once, between two frames.</summary>
    public Task<T> AskAsync<T>(Func<Runtime, T> question) =>
        clock.IsHeld ? Task.Run(() => clock.WhileWaiting(() => question(Loop.Runtime))) : Loop.InvokeAsync(question);

    /// <summary>Holds the host's frames: from now on a frame runs only when the test steps it. Returns once the loop waits.</summary>
    public Task HoldFramesAsync() => Task.Run(clock.Hold);

    /// <summary>Lets the frames run in real time again.</summary>
    public void ReleaseFrames() => clock.Release();

    /// <summary>Runs <paramref name="frames"/> held frames, each a frame's time long, and returns once the last has ended.</summary>
    public Task StepAsync(int frames = 1) => UntilFramesEndAsync(frames, () => clock.Allow(frames));

    /// <summary>Runs one held frame <paramref name="seconds"/> after the one before, as after a machine that stood still, and returns once it has ended.</summary>
    public Task StepAfterAsync(double seconds) => UntilFramesEndAsync(1, () => clock.AllowAfter(seconds));

    private Task UntilFramesEndAsync(int frames, Action letThrough)
    {
        int target;
        lock (framesGate)
        {
            target = framesEnded + frames;
        }

        letThrough();
        return Task.Run(() =>
        {
            lock (framesGate)
            {
                while (framesEnded < target)
                {
                    if (!Monitor.Wait(framesGate, Patience))
                    {
                        throw new TimeoutException($"{target - framesEnded} of {frames} held frames did not end");
                    }
                }
            }
        });
    }

    /// <summary>
    /// Steps held frames one by one until the condition holds between two of them; gives how many
    /// frames that took, and fails, naming the condition, after <paramref name="maxFrames"/>.
    /// </summary>
    public async Task<int> StepUntilAsync(Func<Runtime, bool> condition, string what, int maxFrames = PatienceFrames)
    {
        for (var frames = 0; ; frames++)
        {
            if (await AskAsync(condition))
            {
                return frames;
            }

            if (frames == maxFrames)
            {
                var log = await AskAsync(runtime => string.Join('\n', runtime.Logger.Entries.TakeLast(30)));
                throw new TimeoutException($"\"{what}\" did not happen within {maxFrames} held frames\n{log}");
            }

            await StepAsync();
        }
    }

    /// <summary>How many events the host has received from the pages (or from the page of this id) that wait for the next frame.</summary>
    public int WaitingEvents(int? page = null) => Hub.Pages.Where(p => page is null || p.Id == page).Sum(p => Volatile.Read(ref p.WaitingEvents));

    /// <summary>
    /// Waits until the host has received <paramref name="count"/> events from the pages (or from the
    /// page of this id) that wait for the next frame: sent before a held frame, they reach the game in it.
    /// </summary>
    public async Task UntilEventsWaitAsync(int count, int? page = null)
    {
        var end = DateTime.UtcNow + Patience;
        while (WaitingEvents(page) < count)
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException($"the host received {WaitingEvents(page)} of the {count} events the pages sent");
            }

            await Task.Delay(1);
        }
    }

    /// <summary>
    /// Waits on the machine's clock, only as patience, until what the host has heard from its
    /// pages makes the condition hold; fails naming it after <paramref name="patience"/> (by
    /// default, as long as the host may take to receive what a page sent).
    /// </summary>
    public async Task UntilHeardAsync(Func<PageHub, bool> condition, string what, TimeSpan? patience = null)
    {
        var end = DateTime.UtcNow + (patience ?? Patience);
        while (!condition(Hub))
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException($"never: {what}");
            }

            await Task.Delay(1);
        }
    }

    /// <summary>Waits until the main camera, which glides after the avatar and after swings, stands still from one frame to the next.</summary>
    public async Task UntilTheCameraRestsAsync()
    {
        var last = await AskAsync(_ => Camera.Main!.Transform.Position);
        await UntilAsync(
            _ =>
            {
                var now = Camera.Main!.Transform.Position;
                var moved = Vector3.Distance(now, last);
                last = now;
                return moved < 0.001f;
            },
            "the camera is at rest");
    }

    /// <summary>
    /// Holds the game loop between two frames, as a busy machine may, until the hold is disposed:
    /// gives what the question read then and the number of the last frame the pages were sent.
    /// </summary>
    public async Task<(T Seen, int Frame, IDisposable Hold)> HoldAsync<T>(Func<Runtime, T> question)
    {
        var held = new TaskCompletionSource<(T, int)>();
        var release = new SemaphoreSlim(0);
        Loop.Post(runtime =>
        {
            held.SetResult((question(runtime), runtime.Clock.FrameCount));
            release.Wait();
            release.Dispose();
        });
        var (seen, frame) = await held.Task;
        return (seen, frame, new Release(release));
    }

    private sealed class Release(SemaphoreSlim release) : IDisposable
    {
        public void Dispose() => release.Release();
    }

    /// <summary>
    /// Connects a page without a browser, as a tool would. The game stands still while no page is
    /// there, so a test without a browser keeps this open while the game is to play.
    /// </summary>
    /// <param name="query">What the page's address asks after "/play", as "?hidden".</param>
    public async Task<ClientWebSocket> ConnectPageAsync(string query = "")
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri("ws" + Address["http".Length..] + GameServer.PlayPath + query), CancellationToken.None);
        return socket;
    }

    /// <summary>Asks once a frame until the condition holds; fails, naming it, after <see cref="PatienceFrames"/> frames.</summary>
    public async Task UntilAsync(Func<Runtime, bool> condition, string what)
    {
        for (var frame = 0; frame < PatienceFrames; frame++)
        {
            if (await AskAsync(condition))
            {
                return;
            }
        }

        var log = await AskAsync(runtime => string.Join('\n', runtime.Logger.Entries.TakeLast(30)));
        throw new TimeoutException($"\"{what}\" did not happen within {PatienceFrames} frames\n{log}");
    }

    /// <summary>Stops the host as Ctrl+C does, leaving the data folder for a host started after it.</summary>
    public async Task StopAsync()
    {
        stopped = true;
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.SetCurrentDirectory(StartFolder);
        GameState.Reset();
    }

    public async ValueTask DisposeAsync()
    {
        if (!stopped)
        {
            await StopAsync();
        }

        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // A host started after this one cleaned it up already.
        }
    }
}
