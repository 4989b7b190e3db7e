using System.Globalization;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Tweens;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.UI;
using Yardling.Game.World;

namespace Yardling.Game.MiniGames;

/// <summary>
/// Hopscotch along a straight row of chalked squares. Every square asks for a landing on one leg
/// or on two; the player hops with one of two buttons and turns round with the third. The avatar
/// hops to the far end, turns and hops back: each square counts once on the way out and once on
/// the way back, and when all are counted the game is won. A landing on the wrong number of legs,
/// or a hop off either end of the row, loses at once. The game ends with a last jump off the squares.
/// <para>
/// Unlike the other games it is not listed among the running games and leaves its overlay as the
/// scene made it when it is created.
/// </para>
/// </summary>
public class MiniGameClassiki : MiniGame
{
    /// <summary>The buttons' alpha while a jump runs.</summary>
    public const float ButtonDimmedAlpha = 0.3f;

    /// <summary>Squares counted.</summary>
    public ProgressBar? progress;

    public string trigger1Legs = "1-legs";

    public string trigger2Legs = "2-legs";

    /// <summary>The take-off of every jump.</summary>
    public string triggerJump = "jump-fly";

    /// <summary>The landing of the last jump after a loss.</summary>
    public string triggerFail = "fail";

    /// <summary>The landing of the last jump after a win.</summary>
    public string triggerWin = "win";

    /// <summary>The first hop, onto the first square, lands on one leg when set, else on two.</summary>
    public bool startFromTrigger1Legs;

    /// <summary>Seconds of every jump.</summary>
    public float stepTime = 1f;

    /// <summary>The squares in order from the start.</summary>
    public List<MiniGameClassikiStep>? steps;

    /// <summary>One leg, two legs, turn round.</summary>
    public List<CanvasGroup>? buttons;

    public AudioClip? soundJump;

    public AudioClip? soundFail;

    public AudioClip? soundWin;

    /// <summary>Squares counted on the way out.</summary>
    public List<MiniGameClassikiStep>? stepsForward;

    /// <summary>Squares counted on the way back.</summary>
    public List<MiniGameClassikiStep>? stepsBack;

    /// <summary>The square the avatar stands on; off the row after a losing hop.</summary>
    public int currIndex;

    /// <summary>+1 facing the far end, -1 facing back.</summary>
    public int di = 1;

    /// <summary>The legs of the last hop.</summary>
    public int legs;

    /// <summary>A jump is under way: the buttons do nothing.</summary>
    public bool isBusy;

    public Vector3 avatarBasePos;

    public Quaternion avatarBaseRot = Quaternion.Identity;

    public int StepsCount => (stepsForward?.Count ?? 0) + (stepsBack?.Count ?? 0);

    /// <summary>Every square twice; -1 without squares.</summary>
    public int StepsCountMax => steps is null ? -1 : 2 * steps.Count;

    private static Person? Avatar => AvatarController.Instance?.avatar.Live();

    public override void OnPlay()
    {
        isPlaying = true;
        currIndex = 0;
        di = 1;
        stepsForward!.Clear();
        stepsBack!.Clear();
        progress.Live()?.Set(0f);
        isBusy = false;
        if (Avatar is { } avatar)
        {
            avatarBasePos = avatar.Transform.Position;
            avatarBaseRot = avatar.Transform.Rotation;
        }

        SetButtons(false);
        MoveTo(0, startFromTrigger1Legs ? 1 : 2, stepTime);
    }

    public void On1Leg()
    {
        if (isPlaying)
        {
            MoveTo(di, 1, stepTime);
        }
    }

    public void On2Legs()
    {
        if (isPlaying)
        {
            MoveTo(di, 2, stepTime);
        }
    }

    /// <summary>A hop in place on the legs of the last hop, facing the other way.</summary>
    public void OnRotate()
    {
        if (!isPlaying || isBusy)
        {
            return;
        }

        di = -di;
        MoveTo(0, legs, stepTime);
    }

    /// <summary>A hop by a number of squares along the facing; off the row it lands one unit past the avatar.</summary>
    public void MoveTo(int step, int legs, float time)
    {
        if (isBusy || steps is not { Count: > 0 } row)
        {
            return;
        }

        isBusy = true;
        SetButtons(false);
        this.legs = legs;
        var direction = (row[^1].place!.Position - row[0].place!.Position).Normalized;
        if (di < 0)
        {
            direction = -direction;
        }

        var rotation = Quaternion.LookRotation(direction, Vector3.Up);
        Log.Info("dir=" + direction + " rot=" + rotation);
        var target = currIndex + step;
        var position = target >= 0 && target < row.Count
            ? row[target].place!.Position
            : (Avatar?.Transform.Position ?? Vector3.Zero) + direction;
        JumpTo(time, position, rotation, legs == 1 ? trigger1Legs : trigger2Legs, nameof(MoveToComplete), step);
    }

    /// <summary>A hop has landed: on the right legs inside the row it counts the square, else the game is lost.</summary>
    public void MoveToComplete(int step)
    {
        currIndex += step;
        var row = steps!;
        var success = currIndex >= 0 && currIndex < row.Count && row[currIndex].legs == legs;
        Log.Info("MoveToComplete: di = " + step.ToString(CultureInfo.InvariantCulture) + " index =" + currIndex.ToString(CultureInfo.InvariantCulture)
            + " success=" + (success ? "True" : "False"));
        if (!success)
        {
            GameOver(-1);
            return;
        }

        var square = row[currIndex];
        if (!stepsForward!.Contains(square))
        {
            stepsForward.Add(square);
        }
        else if (!stepsBack!.Contains(square))
        {
            stepsBack.Add(square);
        }

        progress.Live()?.Set(StepsCount);
        if (StepsCount < StepsCountMax)
        {
            isBusy = false;
            SetButtons(true);
            return;
        }

        Log.Info("!!! WIN !!!");
        GameOver(1);
    }

    /// <summary>The last jump, off the squares to where the starting action lets the avatar stand; its landing finishes the game.</summary>
    public void GameOver(int result)
    {
        var position = avatarBasePos;
        if (action.Live() is { } starting && starting.targetPlace.Live() is { } place && Avatar is { } avatar)
        {
            position = avatar.Transform.Position + (place.Transform.Position - starting.Transform.Position);
        }

        JumpTo(stepTime, position, avatarBaseRot, result > 0 ? triggerWin : triggerFail, nameof(Finish), result);
    }

    /// <summary>One jump of the avatar: a straight move and turn, the take-off now and the landing half-way.</summary>
    public void JumpTo(float time, Vector3 pos, Quaternion rot, string trigger, string onComplete, object param)
    {
        if (Avatar is { } avatar)
        {
            Tween.MoveTo(avatar.GameObject, Tween.Hash(
                "position", pos, "time", time, "easetype", "linear", "oncompletetarget", GameObject, "oncompleteparams", param, "oncomplete", onComplete));
            Tween.RotateTo(avatar.GameObject, Tween.Hash("rotation", rot.EulerAngles, "time", time, "easetype", "linear"));
        }

        SetTrigger(triggerJump);
        StartRoutine(Tools.IEAction(time * 0.5f, () => SetTrigger(trigger)));
        Tools.PlayAudio(GameObject, soundJump);
    }

    public void SetButtons(bool enabled)
    {
        foreach (var button in buttons ?? [])
        {
            if (button.Live() is { } live)
            {
                live.alpha = enabled ? 1f : ButtonDimmedAlpha;
            }
        }
    }

    public void SetTrigger(string trigger) => Avatar?.SetState(PersonState.Idle, trigger);

    public void SetProgress(int count, int countMax)
    {
        if (progress.Live() is not { } bar)
        {
            return;
        }

        if (countMax <= 0)
        {
            bar.Set(count);
        }
        else
        {
            bar.Set(count, countMax);
        }
    }

    public override void OnFinish(int result)
    {
        base.OnFinish(result);
        progress.Live()?.Set(0f);
        Tools.PlayAudio(GameObject, result >= 1 ? soundWin : soundFail);
    }

    /// <summary>Only the counted lists are made here: the game is not listed and its overlay stays as the scene made it.</summary>
    protected override void Awake()
    {
        stepsForward ??= [];
        stepsBack ??= [];
    }

    protected override void Start() => SetProgress(0, StepsCountMax);
}
