using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.World;

namespace Yardling.Game.UI;

/// <summary>
/// A hint that teaches a gesture and finishes itself once the player makes it: a sideways slide
/// over a third of the screen's width (a tenth for the phone dial), or a spread of two fingers by
/// 0.3 of the screen's diagonal in all. A slide counts from the moment the finger goes down;
/// the spread adds up across gestures, closing the fingers taking back from it.
/// </summary>
public class TutorGesture : Tutor
{
    private const float SlideDone = 0.3f;
    private const float PhoneSlideDone = 0.1f;
    private const float PinchDone = 0.3f;
    private const string SlideWords = "txt_tutor_slide";
    private const string PinchWords = "txt_tutor_pinch";
    private const string MouseWords = "_mouse";

    /// <summary>The sideways slide of the current touch, in screen widths.</summary>
    public float totalSlideRate;

    /// <summary>The spread of two fingers so far, in screen diagonals.</summary>
    public float totalPunchRate;

    /// <summary>The words shown: for fingers on a touch screen, or for the mouse and its wheel; none before the first showing.</summary>
    private bool? wordsForTouch;

    public void OnGlobalRelease(Vector2 pos) => totalSlideRate = 0f;

    /// <summary>The hint names the hands the player has: fingers on a touch screen, else the mouse and its wheel.</summary>
    public override void ShowVisual(bool isVisible)
    {
        if (isVisible)
        {
            ChooseWords();
        }

        base.ShowVisual(isVisible);
    }

    public void OnGlobalSlide(Vector2 screenDV)
    {
        if (!isActive || tutorType is not (TutorType.Slide or TutorType.Phone) || App.ScreenWidth <= 0)
        {
            return;
        }

        totalSlideRate += screenDV.x / App.ScreenWidth;
        if (MathF.Abs(totalSlideRate) > (tutorType == TutorType.Slide ? SlideDone : PhoneSlideDone))
        {
            OnTutorDone();
        }
    }

    public void OnGlobalPinchPunch(float rate)
    {
        if (!isActive || tutorType != TutorType.PinchPunch)
        {
            return;
        }

        totalPunchRate += rate;
        if (totalPunchRate >= PinchDone)
        {
            OnTutorDone();
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (wordsForTouch is not null && wordsForTouch != Input.TouchSupported)
        {
            ChooseWords();
        }
    }

    protected override void Init()
    {
        TouchObjectsController.onGlobalPinchPunch += OnGlobalPinchPunch;
        TouchObjectsController.onGlobalSlide += OnGlobalSlide;
        TouchObjectsController.onGlobalRelease += OnGlobalRelease;
    }

    /// <summary>Writes the gesture's words for the touch screen or for the mouse into the hint's label.</summary>
    private void ChooseWords()
    {
        var touch = Input.TouchSupported;
        wordsForTouch = touch;
        var key = tutorType switch
        {
            TutorType.Slide => touch ? SlideWords : SlideWords + MouseWords,
            TutorType.PinchPunch => touch ? PinchWords : PinchWords + MouseWords,
            _ => null,
        };
        if (key is null || visual.Live()?.GetComponentInChildren<TextLocalized>(includeInactive: true) is not { } label)
        {
            return;
        }

        label.SetKey(key);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        TouchObjectsController.onGlobalPinchPunch -= OnGlobalPinchPunch;
        TouchObjectsController.onGlobalSlide -= OnGlobalSlide;
        TouchObjectsController.onGlobalRelease -= OnGlobalRelease;
    }
}
