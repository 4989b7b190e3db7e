using System.Globalization;
using Yardling.Engine.Animation;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Randomness;
using Yardling.Engine.Rendering;
using Yardling.Engine.Routines;
using Yardling.Engine.Tweens;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.UI;

namespace Yardling.Game.MiniGames;

/// <summary>
/// The knife game: a turn-based fight for territory on the knife board. Each side in turn throws
/// the knife into the other's territory, and the knife line through where it lands cuts off a
/// piece for the thrower. The computer aims at random among cuts that work and moves first; the
/// player throws when the roaming, spinning marker stands and points where a cut pays. Holding
/// <see cref="winRate"/> of the disc wins, falling to 1 - <see cref="winRate"/> loses; the player
/// may give up. A game that ends, or is given up, cancels its pending throws and the roaming.
/// </summary>
public class MiniGameKnife : MiniGame
{
    private const float AimPause = 1f;
    private const int AimTries = 1000;
    private const float ReadyAlpha = 1f;
    private const float NotReadyAlpha = 0.3f;
    private const float ProgressTime = 0.5f;

    public KnifeRange? knifeRange;

    /// <summary>The player's arc at the start of a game, in degrees.</summary>
    public float a_from = -90f;
    public float a_to = 90f;

    /// <summary>The throw button's group: opaque when a throw is possible.</summary>
    public CanvasGroup? buttonThrow;

    /// <summary>Where the marker stands and faces is where and along which line the knife cuts.</summary>
    public Animator? knifeMarker;

    /// <summary>Shown while the player's marker stands outside the computer's territory.</summary>
    public GameObject? knifeWrongIndicator;

    public float knifeThrowTime = 1.5f;
    public string knifeThrowTrigger = "throw";
    public string knifeIdleTrigger = "idle";

    /// <summary>The marker's travel time over one diameter.</summary>
    public float knifeMarkerMoveTime = 3f;

    public Animator? animator;
    public string animatorTrigger = "minigame";
    public ProgressBar? progress;
    public float winRate = 0.9f;

    /// <summary>The pause between the end sound and the finish.</summary>
    public float finishDelay = 1f;

    public GameObject? dotDebug1;
    public GameObject? dotDebug2;

    public AudioClip? audioGameStepMy;
    public AudioClip? audioGameStepEnemy;
    public AudioClip? audioGameWin;
    public AudioClip? audioGameLost;

    /// <summary>The player's turn is running.</summary>
    public bool isMyStep;

    /// <summary>A throw of the player is under way.</summary>
    public bool isBusy;

    /// <summary>The marker's last target angle on the circle, in radians; kept from game to game.</summary>
    public float lastMarkerAngle;

    private Routine? ieStep;
    private Routine? ieFinish;

    private GameObject? Marker => knifeMarker.Live()?.GameObject;

    /// <summary>The player's share of the disc.</summary>
    public float Share => knifeRange.Live() is { } board ? board.PerimeterSquare(true) / (board.R * board.R * Mathf.Pi) : 0f;

    public override void OnPlay()
    {
        isPlaying = true;
        var split = new KnifeRangeData { a_from = a_from * Mathf.Pi / 180f, a_to = a_to * Mathf.Pi / 180f };
        if (knifeRange.Live() is { } board)
        {
            board.GameObject.SetActive(true);
            board.Set(split);
            board.Redraw(false);
        }

        Marker?.SetActive(true);
        animator.Live()?.SetTrigger(animatorTrigger);
        CheckFinish();
        EnemyStep();
    }

    public override void OnFinish(int result)
    {
        base.OnFinish(result);
        Done();
    }

    /// <summary>The throw button: the player's knife goes where the marker stands, as it faces.</summary>
    public void ThrowMy()
    {
        Log.Info("throw my: isBusy=" + (isBusy ? "True" : "False"));
        if (isBusy || !isMyStep)
        {
            return;
        }

        isBusy = true;
        ButtonThrowEnable(false);
        StopMarker();
        Tools.PlayAudio(GameObject, audioGameStepMy);
        ThrowKnife(false, DoneStep);
    }

    public void GiveUp()
    {
        StopSteps();
        Finish(-1);
    }

    /// <summary>One leg of the marker's roaming: to another point of the circle, spinning one turn on the way.</summary>
    public void RestartMarker()
    {
        if (Marker is not { } marker || knifeRange.Live() is not { } board)
        {
            return;
        }

        marker.SetActive(true);
        var sign = GameRandom.Range(-10, 10) < 0 ? -1f : 1f;
        lastMarkerAngle += GameRandom.Range(Mathf.Pi / 2f, Mathf.Pi) * sign;
        var target = board.Transform.Position + new Vector3(board.R * MathF.Sin(lastMarkerAngle), 0f, board.R * MathF.Cos(lastMarkerAngle));
        var time = knifeMarkerMoveTime * 0.5f * Vector3.Distance(marker.Transform.Position, target) / board.R;
        Tween.MoveTo(marker, Tween.Hash("position", target, "time", time, "easetype", "linear", "oncompletetarget", GameObject, "oncomplete", nameof(RestartMarker)));
        Tween.RotateBy(marker, Tween.Hash("amount", Vector3.Up, "time", 0.95f * time, "easetype", "linear"));
    }

    public void StopMarker()
    {
        if (Marker is { } marker)
        {
            Tween.Stop(marker);
        }
    }

    /// <summary>The computer's turn: it aims at a point of the player's territory along a line that cuts, then throws after a pause.</summary>
    public void EnemyStep()
    {
        isMyStep = false;
        Marker?.SetActive(false);
        if (knifeRange.Live() is not { } board)
        {
            return;
        }

        var target = board.Perimeter(true, true);
        var point = Vector3.Zero;
        var heading = Quaternion.Identity;
        var inside = false;
        var slicing = false;
        var tries = 0;
        while (tries < AimTries)
        {
            tries++;
            if (!inside)
            {
                point = RandomPosition(true);
                inside = board.IsInside(point, target);
            }

            heading = RandomRotation(point, true);
            slicing = IsSlicing(point, heading, true);
            if (inside && slicing)
            {
                break;
            }
        }

        Log.Info("inRange=" + (inside ? "True" : "False") + " isSlicing=" + (slicing ? "True" : "False") + " count=" + tries.ToString(CultureInfo.InvariantCulture));
        if (Marker is { } marker)
        {
            marker.Transform.Position = point;
            marker.Transform.Rotation = Quaternion.Euler(0f, 90f - heading.EulerAngles.y, 0f);
        }

        ieStep = StartRoutine(IEAcion(AimPause, ThrowEnemy));
    }

    public void ThrowEnemy()
    {
        Log.Info("throw enemy");
        Tools.PlayAudio(GameObject, audioGameStepEnemy);
        ThrowKnife(true, MyStep);
    }

    /// <summary>The marker shows the throw; the knife cuts the side after the throw time, then the turn goes on.</summary>
    public void ThrowKnife(bool mine, System.Action callback)
    {
        Marker?.SetActive(true);
        knifeMarker.Live()?.SetTrigger(knifeThrowTrigger);
        ieStep = StartRoutine(IEAcion(knifeThrowTime, () =>
        {
            Slice(mine);
            callback();
        }));
    }

    /// <summary>Cuts the side along the line through the marker, the way it faces on the ground.</summary>
    public void Slice(bool mine)
    {
        if (Marker is not { } marker)
        {
            return;
        }

        var yaw = marker.Transform.EulerAngles.y * Mathf.Deg2Rad;
        Slice(marker.Transform.Position, new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)), mine);
    }

    public void Slice(Vector3 point, Vector3 dir, bool mine)
    {
        if (knifeRange.Live() is not { } board)
        {
            return;
        }

        DebugDrawLine(board.Perimeter(mine, true), true);
        DebugDrawLine([point, point + (dir * board.R)], false);
        DebugDrawLine([point, point - (dir * board.R)], false);
        var (cross1, cross2, _) = board.Slice(point, dir, mine);
        board.Redraw(false);
        if (dotDebug1.Live() is { } dot1)
        {
            dot1.Transform.Position = cross1;
        }

        if (dotDebug2.Live() is { } dot2)
        {
            dot2.Transform.Position = cross2;
        }
    }

    /// <summary>The player's turn begins: the marker roams and the throw button is ready.</summary>
    public void MyStep()
    {
        RestartMarker();
        UpdateProgress();
        ButtonThrowEnable(true);
        knifeMarker.Live()?.SetTrigger(knifeIdleTrigger);
        isMyStep = true;
        isBusy = false;
    }

    /// <summary>After the player's cut: the end check, and the computer's turn when the game goes on.</summary>
    public void DoneStep()
    {
        isMyStep = false;
        CheckFinish(out var finished);
        if (!finished)
        {
            EnemyStep();
        }
    }

    /// <summary>
    /// Ends the game when the player holds the winning share or has fallen to the losing one. It
    /// runs at the start and after the player's throws only, so a player pushed to the losing
    /// share still throws once more.
    /// </summary>
    public void CheckFinish(out bool finished)
    {
        UpdateProgress();
        var share = Share;
        finished = true;
        if (share >= winRate)
        {
            Log.Info("WIN-WIN!");
            WaitFinish(1);
        }
        else if (share <= 1f - winRate)
        {
            Log.Info("LOST-LOST");
            WaitFinish(-1);
        }
        else
        {
            finished = false;
        }
    }

    public void CheckFinish() => CheckFinish(out _);

    public void UpdateProgress() => progress.Live()?.SetTimed(Share, ProgressTime);

    public void SetProgress(float value, float max)
    {
        if (progress.Live() is not { } bar)
        {
            return;
        }

        if (max > 0f)
        {
            bar.Set(value, max);
        }
        else
        {
            bar.SetTimed(value, ProgressTime);
        }
    }

    /// <summary>The end sound, then the finish after the delay.</summary>
    public void WaitFinish(int result)
    {
        Tools.PlayAudio(GameObject, result >= 1 ? audioGameWin : audioGameLost);
        ieFinish = StartRoutine(IEAcion(finishDelay, () => Finish(result)));
    }

    /// <summary>The game is over: its board and marker go, and nothing it had scheduled happens any more.</summary>
    public void Done()
    {
        StopSteps();
        isMyStep = false;
        knifeRange.Live()?.GameObject.SetActive(false);
        Marker?.SetActive(false);
    }

    /// <summary>Whether the knife line through the point at the heading's yaw crosses the side's border walk.</summary>
    public bool IsSlicing(Vector3 pos, Quaternion rot, bool mine)
    {
        if (knifeRange.Live() is not { } board)
        {
            return false;
        }

        var yaw = rot.EulerAngles.y * Mathf.Deg2Rad;
        return board.CrossesLine(pos, new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw)), board.Line(mine)) is not null;
    }

    /// <summary>The midpoint of two points of the side's outline, one from each half of it.</summary>
    public Vector3 RandomPosition(bool mine)
    {
        if (knifeRange.Live() is not { } board)
        {
            return Vector3.Zero;
        }

        var outline = board.Perimeter(mine, true);
        var half = outline.Count / 2;
        if (half == 0)
        {
            return board.Transform.Position;
        }

        return (outline[GameRandom.Range(0, half)] + outline[GameRandom.Range(half, outline.Count)]) / 2f;
    }

    /// <summary>A heading from the point towards the midpoint of two inner points of the side's border walk, as a yaw of 0 to 180 degrees.</summary>
    public Quaternion RandomRotation(Vector3 pos, bool mine)
    {
        if (knifeRange.Live() is not { } board)
        {
            return Quaternion.Identity;
        }

        var walk = board.Line(mine);
        var lo = walk.Count > 2 ? 1 : 0;
        var target = (walk[GameRandom.Range(lo, walk.Count - lo)] + walk[GameRandom.Range(lo, walk.Count - lo)]) / 2f;
        return Quaternion.Euler(0f, Vector3.Angle(Vector3.Right, target - pos), 0f);
    }

    public void ButtonThrowEnable(bool enable)
    {
        if (buttonThrow.Live() is { } group)
        {
            group.alpha = enable ? ReadyAlpha : NotReadyAlpha;
        }
    }

    public void StartStep() => EnemyStep();

    public static void DebugDrawLine(List<Vector3> dots, bool loop)
    {
        var count = loop ? dots.Count : dots.Count - 1;
        for (var i = 0; i < count; i++)
        {
            DebugDraw.Line(dots[i], dots[(i + 1) % dots.Count], Color.White);
        }
    }

    protected override void Start()
    {
        Marker?.SetActive(false);
        knifeWrongIndicator.Live()?.SetActive(false);
        knifeRange.Live()?.GameObject.SetActive(false);
        ButtonThrowEnable(false);
        SetProgress(0f, winRate);
    }

    /// <summary>The wrong indicator follows the player's marker out of the computer's territory.</summary>
    protected override void Update()
    {
        if (knifeWrongIndicator.Live() is not { } indicator)
        {
            return;
        }

        var wrong = isMyStep && Marker is { } marker && knifeRange.Live() is { } board
            && !board.IsInside(marker.Transform.Position, board.Perimeter(false, true));
        if (indicator.ActiveSelf != wrong)
        {
            indicator.SetActive(wrong);
        }
    }

    private void StopSteps()
    {
        StopRoutine(ieStep);
        StopRoutine(ieFinish);
        ieStep = null;
        ieFinish = null;
        StopMarker();
    }
}
