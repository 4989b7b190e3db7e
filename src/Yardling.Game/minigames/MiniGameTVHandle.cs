using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core;

namespace Yardling.Game.MiniGames;

/// <summary>
/// The television's channel knob, turned by dragging it round its centre. Channel k sits at the
/// angle -k times the step (360 degrees over the number of channels), so turning clockwise
/// raises the channel and the top position is the last channel. The knob turns through at most
/// one full turn clockwise from the top and never past either end; it snaps to the detent of the
/// channel under it, clicks when the channel changes and reports it.
/// </summary>
public class MiniGameTVHandle : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Kept for the scene data; it has no effect on the knob.</summary>
    public float backTime = 1f;

    /// <summary>The click when the channel number rises.</summary>
    public AudioClip? soundForward;

    /// <summary>The click when it falls.</summary>
    public AudioClip? soundBackward;

    public System.Action<int>? onChannelSelected;

    /// <summary>The pointer at the last accepted drag step, in screen pixels.</summary>
    public Vector2 lastPos;

    public bool isLocked;

    public bool isDrag;

    /// <summary>Drags are not begun while set.</summary>
    public bool isBusy;

    /// <summary>The knob's local rotation when it started, taken again when it is disabled.</summary>
    public Quaternion baseRot = Quaternion.Identity;

    /// <summary>The knob's continuous angle: only z counts, and it stays within [-360, 0).</summary>
    public Vector3 currEuler;

    public float angleDigitStep = -1f;

    public int channelMax = -1;

    /// <summary>The channel under the knob.</summary>
    public int channel = -1;

    /// <summary>The source of the last click.</summary>
    public AudioSource? audioSource;

    /// <summary>Sets the knob up for the number of channels, turned to the start channel.</summary>
    public void Set(int channelCount, int startChannel, System.Action<int>? onSelected)
    {
        angleDigitStep = 360f / channelCount;
        channelMax = channelCount;
        channel = startChannel;
        onChannelSelected = onSelected;
        currEuler = new Vector3(0f, 0f, -angleDigitStep * startChannel);
        Transform.LocalRotation = Quaternion.Euler(currEuler);
    }

    /// <summary>The channel at an angle: the nearest detent (halves to even), the top one being the last channel.</summary>
    public int AngleToNumber(float a)
    {
        var turned = MathF.Abs(a);
        turned -= MathF.Floor(turned / 360f) * 360f;
        var n = (int)MathF.Round(turned / angleDigitStep, MidpointRounding.ToEven);
        return n == 0 ? channelMax : n;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (isBusy || isLocked)
        {
            return;
        }

        isDrag = true;
        lastPos = eventData.Position;
    }

    /// <summary>Turns the knob by the pointer's angle round its centre, unless that would cross the top or a full turn.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!isDrag || isLocked)
        {
            return;
        }

        var centre = GetComponent<RectTransform>() is { } rect ? Tools.CanvasToScreen(rect) : (Vector2)Transform.Position;
        var step = Vector2.SignedAngle(lastPos - centre, eventData.Position - centre);
        var candidate = currEuler.z + step;
        if (candidate < 0f && MathF.Abs(candidate) <= 360f)
        {
            currEuler.z = candidate;
            lastPos = eventData.Position;
        }

        var n = AngleToNumber(currEuler.z);
        Transform.LocalRotation = Quaternion.Euler(0f, 0f, -angleDigitStep * n);
        if (n == channel)
        {
            return;
        }

        PlayAudio(n > channel ? soundForward : soundBackward);
        channel = n;
        onChannelSelected?.Invoke(n);
    }

    /// <summary>The end of a drag reports the channel under the knob once more.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isDrag)
        {
            return;
        }

        isDrag = false;
        if (onChannelSelected is { } selected && !isLocked)
        {
            selected(AngleToNumber(currEuler.z));
        }
    }

    public void Lock(bool locked) => isLocked = locked;

    public void PlayAudio(AudioClip? clip) => audioSource = Tools.PlayAudio(GameObject, clip) ?? audioSource;

    protected override void Start() => baseRot = Transform.LocalRotation;

    protected override void OnDisable() => Transform.LocalRotation = baseRot;
}
