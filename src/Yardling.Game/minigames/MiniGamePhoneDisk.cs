using Yardling.Engine.Content;
using Yardling.Engine.Audio;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Randomness;
using Yardling.Engine.Routines;
using Yardling.Engine.Tweens;
using Yardling.Engine.UI;
using Yardling.Game.Core;

namespace Yardling.Game.MiniGames;

/// <summary>
/// A rotary telephone dial on the screen overlay. The finger takes a hole and turns the dial
/// clockwise towards the stopper, which stops it past that hole; let go, the dial reports one
/// digit and springs back with clicks, refusing new turns until it is at rest. Angles are in the
/// overlay's plane, counter-clockwise positive; the dial's centre is its own position.
/// </summary>
public class MiniGamePhoneDisk : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The turn of hole 1 to the stopper; hole 1 itself lies 96 degrees counter-clockwise from the stopper.</summary>
    private const float FirstHoleTurn = 85f;
    private const float FirstHoleFromStopper = 96f;
    private const float StopperReach = 80f;

    /// <summary>The spring-back's time for a full turn.</summary>
    public float backTime = 1f;

    /// <summary>The finger stop; where it stands fixes where the holes are.</summary>
    public GameObject? stopper;

    public AudioClip? soundRotStart;
    public List<AudioClip> soundsRotDigit = [];
    public AudioClip? soundBackStart;
    public AudioClip? soundBackDigit;

    public System.Action<int>? onNumberSelected;
    public System.Action? onBackComplete;

    public Vector2 lastPos;

    /// <summary>The dial ignores turns and reports no digits.</summary>
    public bool isLocked;

    /// <summary>A turn is under way.</summary>
    public bool isDrag;

    /// <summary>The dial is springing back.</summary>
    public bool isBusy;

    public Quaternion baseRot = Quaternion.Identity;

    /// <summary>The turn so far in degrees; only z counts.</summary>
    public Vector3 currEuler;

    public float angleDigitStep = 25f;
    public AudioSource? audioSource;

    /// <summary>The hole the finger took, 1 to 9, or 0 for the tenth; -1 before a turn.</summary>
    public int numberTouched = -1;

    public Routine? ieBackDigitSound;

    private Vector2 Centre => (Vector2)Transform.Position;

    /// <summary>The digit a turn dials: hole 1 for -85 degrees and one more every step; the tenth hole is 0 when limited.</summary>
    public int AngleToNumber(float a, bool limited)
    {
        var number = Mathf.RoundToInt(MathF.Abs(a + FirstHoleTurn) / angleDigitStep) + 1;
        return limited && number > 9 ? 0 : number;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDrag || isLocked)
        {
            return;
        }

        var holesBefore = Mathf.RoundToInt(currEuler.z / angleDigitStep);
        var pointer = eventData.Position;
        var turn = currEuler.z + Vector2.SignedAngle(lastPos - Centre, pointer - Centre);
        var stop = numberTouched <= 0 ? 10 : numberTouched;

        // Near rest the holes' reading means nothing, so the stopper is looked for only once the
        // turn is well on its way.
        if (MathF.Abs(turn) >= StopperReach && AngleToNumber(turn, false) > stop)
        {
            // Turned the wrong way, away from the stopper, the reading runs past it too: the move is refused.
            if (turn > 0f)
            {
                return;
            }

            // A big move, from a brisk finger or moves bunched into one frame, carries the finger
            // past the stopper: the dial turns as far as the stopper lets the hole go, and the finger
            // is taken as standing there, so turning back moves the dial once the finger is back.
            var stopped = MathF.Min(currEuler.z, -(FirstHoleFromStopper + ((stop - 1) * angleDigitStep)));
            pointer = Centre + (Vector2)(Quaternion.Euler(0f, 0f, stopped - currEuler.z) * (lastPos - Centre));
            turn = stopped;
        }

        currEuler = new Vector3(currEuler.x, currEuler.y, turn);
        Transform.LocalRotation = Quaternion.Euler(currEuler);
        lastPos = pointer;
        if (Mathf.RoundToInt(currEuler.z / angleDigitStep) != holesBefore && soundsRotDigit.Count > 0)
        {
            audioSource = Tools.PlayAudio(GameObject, soundsRotDigit[GameRandom.Range(0, soundsRotDigit.Count)]);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (isBusy || isLocked)
        {
            return;
        }

        // The turn began with the press: the drag is seen only once the finger has moved some way
        // from there, so the hole is the one pressed and the first drag step turns the dial from it.
        isDrag = true;
        lastPos = eventData.PressPosition;
        currEuler = Vector3.Zero;
        var fromStopper = stopper.Live() is { } stop ? (Vector2)stop.Transform.Position - Centre : Vector2.Right;
        var a = Vector2.SignedAngle(fromStopper, lastPos - Centre);
        if (a < 0f)
        {
            a += 360f;
        }

        numberTouched = AngleToNumber(-(a - FirstHoleFromStopper + FirstHoleTurn), true);
        audioSource = Tools.PlayAudio(GameObject, soundRotStart);
    }

    /// <summary>The finger lets go: the digit is reported and the dial springs back at its speed, clicking.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isDrag)
        {
            return;
        }

        isDrag = false;
        isBusy = true;
        var digit = AngleToNumber(currEuler.z, true);
        if (!isLocked)
        {
            onNumberSelected?.Invoke(digit);
        }

        var turns = MathF.Abs(currEuler.z) / 360f;
        Tween.RotateBy(GameObject, Tween.Hash("amount", new Vector3(0f, 0f, turns), "time", turns * backTime, "easetype", "linear", "oncomplete", nameof(BackComplete)));
        StopClicks();
        ieBackDigitSound = StartRoutine(Clicks(soundBackStart));
    }

    /// <summary>The dial is back at rest.</summary>
    public void BackComplete()
    {
        Log.Info("BackComplete");
        isBusy = false;
        Transform.LocalRotation = baseRot;
        StopClicks();
        onBackComplete?.Invoke();
    }

    /// <summary>The rest pose is the one the dial is made with.</summary>
    protected override void Awake() => baseRot = Transform.LocalRotation;

    /// <summary>A hidden dial is at rest at once.</summary>
    protected override void OnDisable()
    {
        Tween.Stop(GameObject);
        StopClicks();
        Transform.LocalRotation = baseRot;
        isDrag = false;
        isBusy = false;
    }

    /// <summary>The spring-back's clicks: the first clip, then the click, each after the last has played.</summary>
    private IEnumerator<object?> Clicks(AudioClip? first)
    {
        var clip = first;
        while (true)
        {
            audioSource = Tools.PlayAudio(GameObject, clip);
            yield return new WaitSeconds(clip?.Length ?? 0f);
            clip = soundBackDigit;
        }
    }

    private void StopClicks()
    {
        StopRoutine(ieBackDigitSound);
        ieBackDigitSound = null;
    }
}
