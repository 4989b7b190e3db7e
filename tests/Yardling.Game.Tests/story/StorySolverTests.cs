/*
 * Plays the story with a limit of 60 real days and writes the route to the test output before
 * asserting, so that a failed run still shows how far the solver came.
 */
using Xunit.Abstractions;

namespace Yardling.Game.Tests.Story;

public sealed class StorySolverTests(ITestOutputHelper output)
{
    [Fact]
    public void The_story_can_be_finished_from_a_new_account()
    {
        var solver = StorySolver.Play(StoryData.Plan, maxDays: 60);

        foreach (var line in solver.Route)
        {
            output.WriteLine(line);
        }

        output.WriteLine(solver.Finished
            ? $"Home, after {solver.DaysWaitedForBottles} days of waiting for bottles to come back."
            : "Stuck: nothing more to do.");
        Assert.True(solver.Finished, "the solver found no way to " + StorySolver.LastAction);
    }
}
