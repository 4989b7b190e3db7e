/*
 * Tests the rules of the knife game on a board built by hand: turns, cuts, shares, the marks for
 * winning and losing, and giving up. The constructor wires the parts together, and a test then
 * starts the game and waits for the computer's first cut before the player acts. Several tests
 * overwrite the board with known angles at that point, because the computer's cut leaves a
 * division they do not control. ThrowFrom places the marker by hand, so that a throw cuts along a
 * known line.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.MiniGames;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// A knife game without a camera view on a board of radius 1 at the origin, with its marker, wrong
/// indicator, throw button and share bar, in frames of 0.02 s. The computer throws 2.5 s after its
/// turn begins (1 s to aim, 1.5 s to the cut).
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class MiniGameKnifeTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(MiniGameKnife).Assembly) { FrameSeconds = 0.02f };
    private readonly List<int> results = [];
    private readonly MiniGameKnife game;
    private readonly KnifeRange board;
    private readonly GameObject marker;
    private readonly GameObject indicator;

    public MiniGameKnifeTests()
    {
        board = new GameObject("board").AddComponent<KnifeRange>();
        marker = new GameObject("marker");
        indicator = new GameObject("wrong");
        var holder = new GameObject("knife game");
        // The holder stays inactive while the fields are filled, so that the game does not come to
        // life before its references are set. The frame after activation lets it put the parts
        // into their starting state.
        holder.SetActive(false);
        game = holder.AddComponent<MiniGameKnife>();
        game.knifeRange = board;
        game.knifeMarker = marker.AddComponent<Animator>();
        game.knifeWrongIndicator = indicator;
        game.buttonThrow = new GameObject("throw").AddComponent<CanvasGroup>();
        game.progress = new GameObject("share").AddComponent<ProgressBar>();
        holder.SetActive(true);
        harness.RunFrame();
    }

    public void Dispose() => harness.Dispose();

    private void Play()
    {
        game.Play(null, results.Add);
    }

    private void UntilMyTurn() => harness.RunUntil(() => game.isMyStep, 5f, "the player's turn");

    /// <summary>Throws with the marker standing at the point and facing along the yaw.</summary>
    private void ThrowFrom(Vector3 point, float yaw)
    {
        // The throw is started first and the marker placed afterwards. The cut comes only 1.5 s
        // later and uses the place and direction the marker has by then.
        game.ThrowMy();
        marker.Transform.Position = point;
        marker.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
    }

    [Fact]
    public void Before_a_game_the_board_marker_and_indicator_are_hidden_and_the_button_is_not_ready()
    {
        Assert.False(board.GameObject.ActiveSelf);
        Assert.False(marker.ActiveSelf);
        Assert.False(indicator.ActiveSelf);
        Assert.Equal(0.3f, game.buttonThrow!.alpha);
        Assert.Equal(0.9f, game.progress!.MaxValue);
    }

    [Fact]
    public void A_game_starts_on_halves_and_the_computer_cuts_first_before_the_player_may_throw()
    {
        Play();

        Assert.True(board.GameObject.ActiveSelf);
        Assert.Equal(-MathF.PI / 2f, board.Data!.a_from, 5);
        var first = game.Share;
        // Half the disc, with a small allowance below 0.5; the comparison after the computer's cut
        // uses this measured value.
        Assert.InRange(first, 0.48f, 0.5f);
        Assert.False(game.isMyStep);

        // Just short of the 2.5 s the computer needs, so the turn must not have passed to the
        // player yet.
        harness.RunFor(2.4f);
        Assert.False(game.isMyStep);
        UntilMyTurn();

        Assert.True(game.Share < first - 0.01f, "the computer's cut took a piece of the player's half");
        Assert.Equal(1f, game.buttonThrow!.alpha);
        Assert.Equal(["throw", "idle"], game.knifeMarker!.TriggerHistory.TakeLast(2));
        Assert.Empty(results);
    }

    [Fact]
    public void The_players_knife_in_the_computers_half_wins_the_piece_it_cuts_off()
    {
        Play();
        UntilMyTurn();
        // Gives the player the half around angle 0, on the +x side, and the computer the half on
        // the -x side.
        board.Set(new KnifeRangeData { a_from = -MathF.PI / 2f, a_to = MathF.PI / 2f });

        // Along +x through (-0.5, 0, 0): the computer gives up its quarter on the -z side.
        ThrowFrom(new Vector3(-0.5f, 0f, 0f), 90f);
        harness.RunFor(1.5f);

        // The player's half and the quarter cut off make about 0.75, and the range allows for a
        // small deviation.
        Assert.InRange(game.Share, 0.72f, 0.76f);
        Assert.True(board.IsInside(new Vector3(-0.5f, 0f, -0.5f), board.Perimeter(true, true)));
        Assert.False(game.isMyStep);
        Assert.Empty(results);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_share_exactly_at_the_winning_or_the_losing_mark_ends_the_game_after_the_players_throw(bool win)
    {
        Play();
        UntilMyTurn();
        board.Set(new KnifeRangeData { a_from = -MathF.PI / 2f, a_to = MathF.PI / 2f });
        var share = game.Share;
        // The game is won at a share of winRate or more and lost at 1 - winRate or less, so these
        // values put the share right on the mark.
        game.winRate = win ? share : 1f - share;
        if (!win && 1f - game.winRate < share)
        {
            // Rounding can leave 1 - winRate a hair below the share, and the share would then miss
            // the losing mark. The next smaller float for winRate lifts that mark again.
            game.winRate = MathF.BitDecrement(game.winRate);
        }

        // From inside the player's own half the knife cuts nothing.
        ThrowFrom(board.Point(0f) * 0.5f, 0f);
        harness.RunFor(1.5f);
        // The outcome is decided and logged at the cut, but the result is handed over only during
        // the following second.
        Assert.Empty(results);
        Assert.True(harness.LogContains(win ? "WIN-WIN!" : "LOST-LOST"));
        harness.RunFor(1f);

        Assert.Equal([win ? 1 : -1], results);
        Assert.False(board.GameObject.ActiveSelf);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void A_player_pushed_below_the_losing_share_by_the_computer_still_throws_once_before_losing()
    {
        // These angles are in degrees, while KnifeRangeData takes radians. A chord over 100
        // degrees cuts off (1.745 - sin 1.745) / (2 * pi), about 0.12 of the disc, which is still
        // above the losing mark of 0.1.
        game.a_from = -50f;
        game.a_to = 50f;
        Play();
        Assert.InRange(game.Share, 0.1f, 0.13f);
        // One radian leaves the player about 0.025 of the disc, well below the losing mark, before
        // the computer has even cut.
        board.Set(new KnifeRangeData { a_from = -0.5f, a_to = 0.5f });

        UntilMyTurn();
        // Waiting alone brings no result, because the losing mark is checked after the player's
        // throw and not during his turn.
        harness.RunFor(5f);
        Assert.True(game.Share <= 0.1f);
        Assert.Empty(results);

        ThrowFrom(Vector3.Zero, 0f);
        harness.RunFor(2.5f);

        Assert.Equal([-1], results);
    }

    [Fact]
    public void A_press_while_the_throw_flies_only_writes_its_line()
    {
        Play();
        UntilMyTurn();
        ThrowFrom(new Vector3(0.5f, 0f, 0f), 0f);
        harness.RunFor(0.5f);

        game.ThrowMy();
        Assert.True(harness.LogContains("throw my: isBusy=True"));
        // Together with the first 0.5 s this passes the cut at 1.5 s, so the turn must have gone
        // to the computer.
        harness.RunFor(1.2f);
        Assert.False(game.isMyStep);

        UntilMyTurn();
        harness.RunFor(3f);
        // One computer throw came before each of the player's two turns. Had the second press been
        // kept and played later, the 3 s would have brought a third.
        Assert.Equal(2, harness.Log.Count(entry => entry.Message == "throw enemy"));
    }

    [Fact]
    public void The_wrong_indicator_follows_the_marker_out_of_the_computers_half_during_the_players_turn_only()
    {
        Play();
        harness.RunFor(0.5f);
        Assert.False(indicator.ActiveSelf);
        UntilMyTurn();
        board.Set(new KnifeRangeData { a_from = -MathF.PI / 2f, a_to = MathF.PI / 2f });
        // Stops the roaming, so that the positions set by hand below still hold when the frame
        // checks them.
        game.StopMarker();

        marker.Transform.Position = new Vector3(0.5f, 0f, 0f);
        harness.RunFrame();
        Assert.True(indicator.ActiveSelf);

        marker.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        harness.RunFrame();
        Assert.False(indicator.ActiveSelf);
    }

    [Fact]
    public void The_roaming_marker_crosses_the_disc_from_circle_point_to_circle_point()
    {
        Play();
        UntilMyTurn();
        var arrivals = 0;
        // The limit of 500 frames is 10 s of game time. lastMarkerAngle changes when the marker
        // arrives at a point, and at that moment it must lie on the circle of radius 1.
        for (var frame = 0; frame < 500 && arrivals < 3; frame++)
        {
            var before = game.lastMarkerAngle;
            harness.RunFrame();
            if (game.lastMarkerAngle != before)
            {
                arrivals++;
                Assert.Equal(1f, marker.Transform.Position.Magnitude, 3);
            }
        }

        Assert.Equal(3, arrivals);
    }

    [Fact]
    public void Giving_up_ends_the_game_at_once_and_the_computer_never_throws_again()
    {
        Play();
        harness.RunFor(0.5f);

        game.GiveUp();

        // The result is there without another frame having run.
        Assert.Equal([-1], results);
        // Twice the 2.5 s the computer needs for a throw, so one still pending from its turn would
        // have shown in the log.
        harness.RunFor(5f);
        Assert.False(harness.LogContains("throw enemy"));
        Assert.False(game.isMyStep);
        Assert.False(board.GameObject.ActiveSelf);
    }
}
