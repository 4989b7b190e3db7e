/*
 * Plays hopscotch through its three buttons and checks the leg rules, the turning, the counting of
 * squares and the avatar's animation. The game makes the first hop by itself, and the local Play
 * waits for it to land before a test presses anything. Press then starts one hop at a time, since
 * the game ignores buttons while isBusy is set. A square counts once on the way out and once on
 * the way back, so six squares give the twelve steps of a win.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.MiniGames;
using Yardling.Game.Tests.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// Hopscotch as its template stands: six squares ahead of the avatar, asking for 2, 1, 1, 2, 1
/// and 2 legs; the avatar starts on the game's spot facing the row.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class MiniGameClassikiTests : IDisposable
{
    private const string OneLeg = "one leg";
    private const string TwoLegs = "two legs";
    private const string Turn = "turn round";

    private readonly MiniGameScene scene = new("hopscotch", Vector3.Zero, 0f);

    private MiniGameClassiki Game => (MiniGameClassiki)scene.Game;

    private static Animator AvatarAnimator => MiniGameScene.Avatar.visual!.animator!;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Hopping_out_on_the_right_legs_turning_on_the_last_square_and_hopping_back_wins()
    {
        Assert.Equal(12f, Game.progress!.MaxValue);
        Play();

        // The first square is already counted. Five hops reach the last square, the turn counts it
        // a second time and four hops lead back to the second square, which makes 1 + 5 + 1 + 4 =
        // 11.
        foreach (var button in new[] { OneLeg, OneLeg, TwoLegs, OneLeg, TwoLegs, Turn, OneLeg, TwoLegs, OneLeg, OneLeg })
        {
            Press(button);
        }

        Assert.Equal(11, Game.StepsCount);
        // This landing wins the game, so the test waits for the count and the result and not for
        // the next free turn.
        Press(TwoLegs, untilLanded: false);
        scene.Harness.RunUntil(() => Game.StepsCount == 12, 2f, "the last square is counted");
        Assert.Equal(12f, Game.progress.Value);
        Assert.True(scene.Harness.LogContains("!!! WIN !!!"));

        scene.Harness.RunUntil(() => scene.Results.Count > 0, 3f, "the result arrives");
        Assert.Equal([1], scene.Results);
        Assert.Equal(0f, Game.progress.Value);
        // After the win the avatar stands where the scene first put it.
        PointAssert.Near(Vector3.Zero, MiniGameScene.Avatar.Transform.Position);
        Assert.Equal("win", AvatarAnimator.TriggerHistory[^1]);
    }

    /// <summary>
    /// The first row lands on two legs where the second square asks for one. The second lands on
    /// one leg where the fourth asks for two. The third reaches the last square correctly and then
    /// hops on without turning.
    /// </summary>
    [Theory]
    [InlineData(TwoLegs)]
    [InlineData(OneLeg + "," + OneLeg + "," + OneLeg)]
    [InlineData(OneLeg + "," + OneLeg + "," + TwoLegs + "," + OneLeg + "," + TwoLegs + "," + OneLeg)]
    public void A_landing_on_the_wrong_legs_or_off_the_far_end_loses(string buttons)
    {
        Play();

        foreach (var button in buttons.Split(','))
        {
            Press(button, untilLanded: false);
            // A good landing frees the game for the next button, while a losing one brings a
            // result, so the wait accepts either.
            scene.Harness.RunUntil(() => !Game.isBusy || scene.Results.Count > 0, 5f, "the hop is decided");
        }

        Assert.Equal([-1], scene.Results);
        Assert.Equal("fail", AvatarAnimator.TriggerHistory[^1]);
    }

    [Fact]
    public void The_first_square_asking_for_one_leg_loses_on_the_first_landing_which_is_on_two()
    {
        Game.steps![0].legs = 1;

        // Started directly, because the local Play expects the first landing to succeed and to
        // count one step.
        Game.Play(null, scene.Results.Add);
        scene.Harness.RunUntil(() => scene.Results.Count > 0, 5f, "the result arrives");

        Assert.Equal([-1], scene.Results);
        Assert.True(scene.Harness.LogContains("MoveToComplete: di = 0 index =0 success=False"));
    }

    [Fact]
    public void The_last_jump_lands_as_far_from_the_avatar_as_the_starting_action_s_place_lies_from_the_action()
    {
        var holder = new GameObject("hopscotch action");
        holder.Transform.Position = new Vector3(0f, 0f, 3f);
        var place = new GameObject("hopscotch action place");
        place.Transform.Position = new Vector3(1f, 0f, 3f);
        var action = holder.AddComponent<Yardling.Game.Story.Action>();
        action.targetPlace = place;
        // Makes the very first landing lose, which brings on the last jump without any button.
        Game.steps![0].legs = 1;

        Game.Play(action, scene.Results.Add);
        scene.Harness.RunUntil(() => scene.Results.Count > 0, 5f, "the result arrives");

        // The place lies (1, 0, 0) from the action, and the same offset from the first square at
        // (0, 0, 1) gives (1, 0, 1).
        PointAssert.Near(new Vector3(1f, 0f, 1f), MiniGameScene.Avatar.Transform.Position);
    }

    [Fact]
    public void Turning_on_the_first_square_counts_it_on_the_way_back_and_the_next_hop_leaves_the_row()
    {
        Play();

        Press(Turn);
        // The turn counts the same square again, now for the way back, and di becomes -1; the next
        // hop then leads past the start of the row.
        Assert.Equal(2, Game.StepsCount);
        Assert.Equal(-1, Game.di);

        Press(TwoLegs, untilLanded: false);
        scene.Harness.RunUntil(() => scene.Results.Count > 0, 5f, "the result arrives");
        Assert.Equal([-1], scene.Results);
    }

    [Fact]
    public void Hopping_again_over_squares_counted_both_ways_counts_nothing_and_does_not_lose()
    {
        Play();
        Press(Turn);
        // The second turn lands on a square already counted in both directions, so the count stays
        // at 2 while di goes back to 1.
        Press(Turn);

        Assert.Equal(2, Game.StepsCount);
        Assert.Equal(1, Game.di);
        Assert.False(Game.isBusy);
        Assert.Empty(scene.Results);
    }

    [Fact]
    public void Buttons_pressed_during_a_hop_change_nothing_and_are_dimmed_until_it_lands()
    {
        Play();
        Press(OneLeg, untilLanded: false);
        Assert.All(Game.buttons!, button => Assert.Equal(0.3f, button.alpha));

        // Tapped directly, because Press would fail on a button that starts no hop. Had either tap
        // been obeyed, di would be -1 or legs would be 2 below.
        scene.Tap(Turn);
        scene.Tap(TwoLegs);
        scene.Harness.RunUntil(() => !Game.isBusy, 2f, "the hop lands");

        Assert.Equal(1, Game.di);
        Assert.Equal(1, Game.currIndex);
        Assert.Equal(1, Game.legs);
        Assert.All(Game.buttons!, button => Assert.Equal(1f, button.alpha));
    }

    [Fact]
    public void A_hop_takes_off_at_once_and_starts_its_landing_half_way()
    {
        Play();
        scene.Tap(OneLeg);
        Assert.Equal("jump-fly", AvatarAnimator.TriggerHistory[^1]);

        // The checks after 0.46 s and 0.52 s bracket the moment at which the landing animation
        // takes over from the flight.
        scene.Harness.RunFor(0.46f);
        Assert.Equal("jump-fly", AvatarAnimator.TriggerHistory[^1]);
        scene.Harness.RunFor(0.06f);
        Assert.Equal("1-legs", AvatarAnimator.TriggerHistory[^1]);
    }

    [Fact]
    public void The_game_is_not_listed_with_the_running_games_and_its_overlay_starts_as_the_scene_made_it()
    {
        // The list may be null when no game has registered, and it then counts as empty.
        Assert.DoesNotContain(Game, MiniGame.RegisteredMiniGameList ?? []);
        Assert.False(Game.gameInterface!.ActiveSelf);
    }

    /// <summary>Plays the game and lets the first hop, onto the first square on two legs, land.</summary>
    private void Play()
    {
        scene.Play();
        scene.Harness.RunUntil(() => !Game.isBusy, 3f, "the first hop lands");
        Assert.Equal(1, Game.StepsCount);
    }

    /// <summary>
    /// Needs a game that is not busy. Pass untilLanded as false when the hop may end the game,
    /// since the wait here expects the game to become free again.
    /// </summary>
    private void Press(string button, bool untilLanded = true)
    {
        scene.Tap(button);
        Assert.True(Game.isBusy, button + " starts a hop");
        if (untilLanded)
        {
            scene.Harness.RunUntil(() => !Game.isBusy, 2f, button + " lands");
        }
    }
}
