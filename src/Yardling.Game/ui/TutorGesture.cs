using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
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

    /// <summary>The sideways slide of the current touch, in screen widths.</summary>
    public float totalSlideRate;

    /// <summary>The spread of two fingers so far, in screen diagonals.</summary>
    public float totalPunchRate;

    public void OnGlobalRelease(Vector2 pos) => totalSlideRate = 0f;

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

    protected override void Init()
    {
        TouchObjectsController.onGlobalPinchPunch += OnGlobalPinchPunch;
        TouchObjectsController.onGlobalSlide += OnGlobalSlide;
        TouchObjectsController.onGlobalRelease += OnGlobalRelease;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        TouchObjectsController.onGlobalPinchPunch -= OnGlobalPinchPunch;
        TouchObjectsController.onGlobalSlide -= OnGlobalSlide;
        TouchObjectsController.onGlobalRelease -= OnGlobalRelease;
    }
}
