/*
 * Checks how the jump-rope game counts jumps, wins, fails and cleans up. Two tests let the rope's
 * Animator run and time their taps by its StateTime; the others go through StartLive, which stops
 * the Animator so that zone events come only from the test's own calls. The game's state is read
 * from three members: isAvatarStarted is true while it is live, ieJump is set while the avatar is
 * in the air, and jumpCount wins at ten.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.MiniGames;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// Jump rope as its template stands, the avatar 1.2 m in front of the jump place. The rope turns
/// once every 1.6 s and is in the jump zone from 1.49 s into a turn to 0.11 s into the next.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class MiniGameSkakalkaTests : IDisposable
{
    private static readonly Vector3 Standing = new(0f, 0f, 1.2f);

    private readonly MiniGameScene scene = new("jump-rope", Standing, 0f);

    private MiniGameSkakalka Game => (MiniGameSkakalka)scene.Game;

    private Animator Rope => Game.GetComponent<Animator>()!;

    private static Animator AvatarAnimator => MiniGameScene.Avatar.visual!.animator!;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Ten_jumps_over_the_turning_rope_win_and_bring_the_avatar_back()
    {
        scene.Play();
        Assert.Equal("minigame", Game.animator!.TriggerHistory[^1]);

        while (scene.Results.Count == 0)
        {
            // A jump lasts about a second, so one begun at 0.9 to 1.2 s lands roughly 0.3 to 0.6 s
            // into the next turn, after the rope has left the zone at 0.11 s.
            scene.Harness.RunUntil(() => Rope.StateTime is > 0.9f and < 1.2f || scene.Results.Count > 0, 2f, "the rope comes over the top");
            scene.Tap("jump");
            scene.Harness.RunUntil(() => Game.ieJump is null || scene.Results.Count > 0, 3f, "the avatar lands");
            Assert.True(Game.jumpCount > 0 || Game.isAvatarStarted, "the rope caught the avatar");
            // After the tenth jump the game is decided and further taps do nothing, so the loop
            // only waits for the result.
            if (Game.jumpCount == 10)
            {
                scene.Harness.RunUntil(() => scene.Results.Count > 0, 3f, "the result arrives");
            }
        }

        Assert.Equal([1], scene.Results);
        Assert.Equal(10f, Game.progress!.Value);
        PointAssert.Near(Standing, MiniGameScene.Avatar.Transform.Position);
        Assert.Equal(PersonState.Idle, MiniGameScene.Avatar.State);
    }

    [Fact]
    public void Standing_still_once_the_game_is_live_lets_the_rope_catch_the_avatar()
    {
        scene.Play();
        // A jump from here lands at about 1.2 to 1.3 s, before the rope enters the zone at 1.49 s.
        // It is therefore not counted, and the avatar is standing when the rope comes.
        scene.Harness.RunUntil(() => Rope.StateTime is > 0.2f and < 0.3f, 2f, "the rope has left the zone");
        scene.Tap("jump");
        PointAssert.Near(Standing, Game.avatarBasePosition);

        scene.Harness.RunUntil(() => scene.Results.Count > 0, 6f, "the result arrives");

        Assert.Equal([-1], scene.Results);
        Assert.Equal(0, Game.jumpCount);
        // The failure is the last trigger but one, because one more is set before the result
        // arrives.
        Assert.Equal("jump-fail", AvatarAnimator.TriggerHistory[^2]);
        PointAssert.Near(Standing, MiniGameScene.Avatar.Transform.Position);
    }

    [Fact]
    public void The_tenth_counted_jump_wins_at_once_when_the_rope_leaves_the_zone()
    {
        var finish = StartLive();
        // Nine jumps are set by hand, so a single zone end makes the tenth.
        Game.jumpCount = 9;

        Game.JumpZoneEnd();

        Assert.Equal(10, Game.jumpCount);
        Assert.False(Game.isAvatarStarted);
        Assert.NotNull(Game.ieFinish);
        Assert.Equal("jump-win", AvatarAnimator.TriggerHistory[^1]);
        // The pause after the win runs first; the further 1.5 s leaves time for the result to come
        // through.
        scene.Harness.RunFor(finish);
        scene.Harness.RunUntil(() => scene.Results.Count > 0, 1.5f, "the result arrives");
        Assert.Equal([1], scene.Results);
    }

    [Fact]
    public void A_jump_pressed_in_the_air_or_after_the_game_is_decided_does_nothing()
    {
        StartLive();
        var jump = Game.ieJump;

        Game.AvatarJump();
        // The same object shows that the second press neither restarted nor replaced the running
        // jump.
        Assert.Same(jump, Game.ieJump);

        Game.jumpCount = 9;
        Game.JumpZoneEnd();
        // Outlasts the jump, so the null below can only mean that the last press was refused.
        scene.Harness.RunFor(1.1f);
        Game.AvatarJump();
        Assert.Null(Game.ieJump);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_rope_coming_into_the_zone_fails_the_game_in_the_next_frame_only_while_the_avatar_stands(bool inTheAir, bool fails)
    {
        StartLive();
        if (!inTheAir)
        {
            // Longer than a jump, so the avatar is back on the ground; without this wait StartLive
            // leaves him in the air.
            scene.Harness.RunFor(1.05f);
            Assert.Null(Game.ieJump);
        }

        Game.JumpZoneStart();
        // The call itself decides nothing: the game is still live until the next frame looks at
        // where the avatar is.
        Assert.True(Game.isAvatarStarted);
        scene.Harness.RunFrame();

        Assert.Equal(fails, !Game.isAvatarStarted);
    }

    [Fact]
    public void Landing_inside_the_zone_fails_the_game_in_the_next_frame()
    {
        StartLive();
        scene.Harness.RunFor(0.5f);
        Game.JumpZoneStart();
        // 0.5 + 0.46 = 0.96 s into the jump, just before landing, with the rope in the zone since
        // 0.5 s. Being in the air still protects the avatar.
        scene.Harness.RunFor(0.46f);
        Assert.True(Game.isAvatarStarted);

        scene.Harness.RunUntil(() => Game.ieJump is null, 0.1f, "the avatar lands");
        Assert.True(Game.isAvatarStarted);
        scene.Harness.RunFrame();

        Assert.False(Game.isAvatarStarted);
        Assert.Equal("jump-fail", AvatarAnimator.TriggerHistory[^1]);
    }

    [Fact]
    public void Disabling_a_live_game_stops_the_jump_and_stands_the_avatar_idle()
    {
        StartLive();

        Game.Enabled = false;

        Assert.Null(Game.ieJump);
        Assert.Equal("jump-idle", AvatarAnimator.TriggerHistory[^1]);
    }

    [Fact]
    public void A_game_destroyed_while_it_runs_leaves_the_camera_at_the_game_and_reports_nothing()
    {
        StartLive();
        var camera = TouchObjectsController.MainCamera!;
        var view = Game.cameraView!.Transform.Position;

        Component.Destroy(Game.GameObject);
        // Long enough for a late result or a camera flight back to show up, if either had outlived
        // the game.
        scene.Harness.RunFor(2f);

        PointAssert.Near(view, camera.Transform.Position);
        Assert.Empty(scene.Results);
    }

    /// <summary>Plays the game with the rope's own zone events switched off, and makes the first jump; returns the pause before a finish.</summary>
    private float StartLive()
    {
        // Must come before play starts, or the turning rope would raise its own zone events and
        // change the count.
        Rope.Enabled = false;
        scene.Play();
        scene.Tap("jump");
        Assert.True(Game.isAvatarStarted);
        Assert.NotNull(Game.ieJump);
        return Game.avatarWinDuration;
    }
}
