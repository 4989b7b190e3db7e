using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Yardling.Engine.Core;

namespace Yardling.Web.Loop;

/// <summary>
/// Runs the one game of this process on a thread of its own, at <see cref="FramesPerSecond"/>
/// frames a second, each frame ticked with the real time since the one before. Nothing else
/// touches the engine: other threads post commands (a page's touches, a test's question), and the
/// loop runs those posted so far, in order, just before the next frame. After each frame
/// <see cref="FrameEnded"/> lets the pages take what is to be drawn. While the game is paused (in
/// the background) the commands still run but the engine is not ticked, so game time stands still.
/// A loop given a boot runs the game, paused or not, until the boot is done (<see cref="IsBooting"/>).
/// <para>
/// Stopping ends the frames, then quits the game (every behaviour hears of it and the game saves,
/// as when the player quits) and shuts the engine down. When the game itself quits, the loop ends
/// the same way and raises <see cref="GameQuit"/>. When a behaviour the game cannot run without
/// fails to start (<see cref="Runtime.EssentialFailure"/>), the loop ends after that frame and
/// raises <see cref="GameFailed"/>; the game is neither quit nor shut down, since its quit and its
/// teardown would save a game that never loaded.
/// </para>
/// </summary>
internal sealed class GameLoop
{
    public const int FramesPerSecond = 60;

    /// <summary>A loop this far behind its beat starts the beat afresh instead of rushing frames to catch up.</summary>
    private const double CatchUpLimitSeconds = 0.25;

    private readonly ConcurrentQueue<Action<Runtime>> commands = new();
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly IFrameClock clock;
    private readonly Action<Runtime> startGame;
    private readonly Func<Runtime, bool>? booted;
    private readonly ILogger logger;
    private Thread? thread;
    private volatile bool stopRequested;
    private bool hostIsStopping;

    /// <param name="booted">Whether the game has booted as far as it goes without a player; without one, the game counts as booted once started.</param>
    public GameLoop(Runtime runtime, IFrameClock clock, Action<Runtime> startGame, ILogger logger, Func<Runtime, bool>? booted = null)
    {
        Runtime = runtime;
        this.clock = clock;
        this.startGame = startGame;
        this.booted = booted;
        this.logger = logger;
        IsBooting = booted is not null;
        runtime.App.QuitRequested += OnQuitRequested;
    }

    /// <summary>Raised on the loop thread before every frame, after the commands and before the engine's tick.</summary>
    public event Action<Runtime>? FrameStarting;

    /// <summary>Raised on the loop thread after every frame.</summary>
    public event Action<Runtime>? FrameEnded;

    /// <summary>Raised on the loop thread when the game asked to quit; the loop ends after that frame.</summary>
    public event Action? GameQuit;

    /// <summary>Raised on the loop thread when the game failed to start; the loop ends after that frame.</summary>
    public event Action? GameFailed;

    public Runtime Runtime { get; }

    /// <summary>True until the game has booted: meanwhile it runs whether anyone plays or not.</summary>
    public bool IsBooting { get; private set; }

    /// <summary>How the game failed to start; none while it has not.</summary>
    public EssentialFailure? Failure { get; private set; }

    public static double FrameSeconds => 1.0 / FramesPerSecond;

    /// <summary>The reading of the clock the loop beats to, in seconds since the loop began.</summary>
    public double ClockSeconds => clock.Seconds;

    /// <summary>Completes once the game has quit and the engine is shut down.</summary>
    public Task Stopped => stopped.Task;

    /// <summary>How many commands wait for the next frame.</summary>
    public int PendingCommands => commands.Count;

    public bool IsOnLoopThread => thread is not null && Environment.CurrentManagedThreadId == thread.ManagedThreadId;

    /// <summary>Runs a command on the loop thread before the next frame.</summary>
    public void Post(Action<Runtime> command) => commands.Enqueue(command);

    /// <summary>Runs a question on the loop thread before the next frame and hands back its answer.</summary>
    public Task<T> InvokeAsync<T>(Func<Runtime, T> question)
    {
        if (stopped.Task.IsCompleted)
        {
            return Task.FromException<T>(new InvalidOperationException("the game has stopped"));
        }

        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(runtime =>
        {
            try
            {
                answer.SetResult(question(runtime));
            }
            catch (Exception exception)
            {
                answer.SetException(exception);
            }
        });
        return answer.Task;
    }

    public void Start()
    {
        if (thread is not null)
        {
            throw new InvalidOperationException("the game loop runs already");
        }

        thread = new Thread(Run) { Name = "Game loop", IsBackground = true };
        thread.Start();
    }

    /// <summary>Ends the frames, quits the game and shuts the engine down; completes when that is done.</summary>
    public Task StopAsync()
    {
        stopRequested = true;
        if (thread is null)
        {
            Finish();
        }
        else
        {
            clock.Wake();
        }

        return stopped.Task;
    }

    /// <summary>One frame: the commands posted so far, the engine's tick, then the pages' turn.</summary>
    internal void RunFrame(float realSeconds)
    {
        RunCommands();
        try
        {
            FrameStarting?.Invoke(Runtime);
            if (!Runtime.App.IsPaused)
            {
                Runtime.Tick(realSeconds);
            }

            if (!EndIfFailed() && IsBooting && booted!(Runtime))
            {
                IsBooting = false;
                logger.LogInformation("The game has booted");
            }
        }
        catch (Exception exception)
        {
            logger.LogError(exception, "A frame of the game failed");
        }

        try
        {
            FrameEnded?.Invoke(Runtime);
        }
        catch (Exception exception)
        {
            logger.LogError(exception, "Handing a frame to the pages failed");
        }
    }

    private void Run()
    {
        try
        {
            Runtime.Current = Runtime;
            startGame(Runtime);
            EndIfFailed();
            var lastTick = clock.Seconds;
            var beat = lastTick;
            while (!stopRequested)
            {
                beat += FrameSeconds;
                clock.WaitUntil(beat);
                if (stopRequested)
                {
                    break;
                }

                var now = clock.Seconds;
                if (now - beat > CatchUpLimitSeconds)
                {
                    beat = now;
                }

                RunFrame((float)(now - lastTick));
                lastTick = now;
            }
        }
        catch (Exception exception)
        {
            logger.LogCritical(exception, "The game loop failed");
        }
        finally
        {
            Finish();
        }
    }

    /// <summary>
    /// Runs the commands posted before this moment; what comes meanwhile waits for the next frame, so
    /// pages that never stop sending cannot keep the frame from coming.
    /// </summary>
    private void RunCommands()
    {
        for (var waiting = commands.Count; waiting > 0 && commands.TryDequeue(out var command); waiting--)
        {
            try
            {
                command(Runtime);
            }
            catch (Exception exception)
            {
                logger.LogError(exception, "A command for the game failed");
            }
        }
    }

    private void Finish()
    {
        if (stopped.Task.IsCompleted)
        {
            return;
        }

        try
        {
            Runtime.Current = Runtime;
            RunCommands();
            hostIsStopping = true;
            if (Failure is null)
            {
                Runtime.Quit();
                Runtime.Shutdown();
            }

            stopped.TrySetResult();
        }
        catch (Exception exception)
        {
            logger.LogError(exception, "Quitting the game failed");
            stopped.TrySetException(exception);
        }
    }

    /// <summary>Whether the game failed to start; the first time that is seen, the loop ends and tells it.</summary>
    private bool EndIfFailed()
    {
        if (Failure is not null)
        {
            return true;
        }

        if (Runtime.EssentialFailure is not { } failure)
        {
            return false;
        }

        Failure = failure;
        stopRequested = true;
        GameFailed?.Invoke();
        return true;
    }

    private void OnQuitRequested()
    {
        stopRequested = true;
        if (!hostIsStopping)
        {
            GameQuit?.Invoke();
        }
    }
}
