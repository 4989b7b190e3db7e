/*
 * Drives the game loop frame by frame with a clock the test steps, and looks at what the game saw.
 * Work reaches the game as posted commands, which run on the loop thread ahead of the next frame.
 * Ask goes the same way and brings back an answer, letting a frame run as it does. The tests cover
 * timing, command order, failures, and the two ways to end: a stop from outside and a quit by the
 * game.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Loop;

[Collection(TestCollections.EngineState)]
public sealed class GameLoopTests : IDisposable
{
    private readonly LoopHarness game = new();

    public void Dispose() => game.Dispose();

    private static InputLog Log(Runtime runtime) => runtime.Tracked<InputLog>().Single();

    [Fact]
    public void The_game_starts_and_runs_on_the_loop_thread_one_frame_a_beat_with_the_real_time_that_passed()
    {
        game.Clock.Step(3);
        game.Clock.Lag = 0.05;
        game.Clock.Step(2);

        var (frames, realTime, onLoopThread, scene) = game.Ask(r => (r.Clock.FrameCount, r.Clock.RealTimeExact, game.Loop.IsOnLoopThread, Engine.Scenes.Scenes.ActiveSceneName));

        // Late for its beat, the loop runs the next frame at once: it never waits to make up for a slow one.
        Assert.Equal(5, frames);
        // Four beats of 1/60 s and two lags of 0.05 s make about 0.1667 s. Had the loop waited a
        // full beat before all five frames, it would be 5/60 + 0.1, about 0.1833 s.
        Assert.Equal((4.0 / 60.0) + 0.05 + 0.05, realTime, 5);
        Assert.True(onLoopThread);
        Assert.Equal(FixtureScene.Name, scene);
    }

    [Fact]
    public void Commands_from_many_threads_all_run_in_their_order_before_the_next_frame()
    {
        game.Clock.Step();
        // A plain list is enough although four threads post: the commands that add to it all run
        // on the loop thread, and the test reads it after the step.
        var seen = new List<(int Thread, int Number, int Frame)>();
        Parallel.For(0, 4, thread =>
        {
            for (var number = 0; number < 50; number++)
            {
                // A for loop has one variable for all its rounds, so a command capturing number
                // itself could record a later value. The copy fixes the number at posting time.
                var (t, n) = (thread, number);
                game.Loop.Post(r => seen.Add((t, n, r.Clock.FrameCount)));
            }
        });

        game.Clock.Step();

        Assert.Equal(200, seen.Count);
        // One frame had run before the posting, so a count of 1 means the command ran before the
        // second frame.
        Assert.All(seen, s => Assert.Equal(1, s.Frame));
        foreach (var thread in seen.GroupBy(s => s.Thread))
        {
            // Order is promised only within one posting thread; how the four threads interleave is
            // left open.
            Assert.Equal(Enumerable.Range(0, 50), thread.Select(s => s.Number));
        }
    }

    [Fact]
    public void A_command_posted_while_the_commands_run_waits_for_the_next_frame_so_a_page_that_never_stops_sending_cannot_hold_the_frames_back()
    {
        game.Clock.Step();
        var ranInFrame = new List<int>();
        void Link(Runtime runtime)
        {
            ranInFrame.Add(runtime.Clock.FrameCount);
            // The count is taken after the add, so runs one to four post again and the fifth ends
            // the chain.
            if (ranInFrame.Count < 5)
            {
                game.Loop.Post(Link);
            }
        }

        game.Loop.Post(Link);
        game.Clock.Step(5);

        // The first link runs after one frame, hence the start at 1. Running commands until none
        // were left would give 1 five times.
        Assert.Equal([1, 2, 3, 4, 5], ranInFrame);
    }

    [Fact]
    public void A_press_posted_between_frames_is_seen_by_the_game_in_the_next_frame()
    {
        game.Clock.Step();
        game.Loop.Post(r => r.Module<Engine.Input.InputSystem>().PointerDown(0, new Vector2(40f, 30f), isMouse: true));

        game.Clock.Step();

        Assert.Equal([new Vector2(40f, 30f)], game.Ask(r => Log(r).MousePresses.ToList()));
    }

    [Fact]
    public void A_command_that_fails_is_logged_and_the_loop_goes_on()
    {
        game.Clock.Step();
        game.Loop.Post(_ => throw new InvalidOperationException("a broken command"));

        // The question runs before its own frame and so sees 1; that frame then makes it 2 for the
        // next question. The throwing command cost neither a frame nor the commands after it.
        Assert.Equal(1, game.Ask(r => r.Clock.FrameCount));
        Assert.Equal(2, game.Ask(r => r.Clock.FrameCount));
    }

    [Fact]
    public async Task Stopping_quits_the_game_so_it_can_save_then_shuts_the_engine_down()
    {
        game.Clock.Step();
        var log = game.Ask(Log);
        var quitHeard = false;
        game.Loop.GameQuit += () => quitHeard = true;

        await game.Loop.StopAsync().WaitAsync(LoopHarness.Patience);

        Assert.Equal(1, log.Quits);
        Assert.False(EngineObject.IsAlive(log));
        Assert.Empty(game.Engine.Runtime.Objects);
        // GameQuit tells of a quit that came from the game itself, so a stop asked for from
        // outside does not raise it.
        Assert.False(quitHeard);
        Assert.Throws<ObjectDisposedException>(() => game.Engine.Runtime.Tick(0.1f));
    }

    [Fact]
    public async Task When_the_game_quits_the_loop_ends_by_itself_and_says_so()
    {
        game.Clock.Step();
        var quits = 0;
        game.Loop.GameQuit += () => quits++;

        game.Loop.Post(r => r.App.Quit());
        game.Clock.Release();

        await game.Loop.Stopped.WaitAsync(LoopHarness.Patience);
        Assert.Equal(1, quits);
        Assert.Empty(game.Engine.Runtime.Objects);
    }
}
