using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>
/// Flies an interface element along a parabola, in real time, and destroys it on arrival:
/// at t from 0 to 1 of the flight it stands at start + t·a + t²·b, so it leaves the source and
/// lands exactly on the target, bowed off the straight line by −b·t·(1 − t).
/// </summary>
public class OutFlyObject : Behaviour
{
    /// <summary>World position at the start of the flight.</summary>
    public Vector2 startPos;

    /// <summary>The linear term of the curve.</summary>
    public float ax;
    public float ay;

    /// <summary>The quadratic term of the curve: how far the flight bows off the straight line.</summary>
    public float bx;
    public float by;

    /// <summary>Real time since start-up when the flight started; 0 or less while no flight runs.</summary>
    public float startTime = -1f;

    /// <summary>Seconds of real time the flight lasts.</summary>
    public float flyTime = -1f;

    /// <summary>Runs on arrival, before the element goes.</summary>
    public System.Action? onComplete;

    protected RectTransform? rectTransform;

    /// <summary>Flies from the element's current world position.</summary>
    public void FlyTo(Vector2 target, float flyTime, System.Action? onComplete, float bx, float by) =>
        FlyTo(new Vector2(Transform.Position.x, Transform.Position.y), target, flyTime, onComplete, bx, by);

    public void FlyTo(Vector2 source, Vector2 target, float flyTime, System.Action? onComplete, float bx, float by)
    {
        rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        this.bx = bx;
        this.by = by;
        this.flyTime = flyTime;
        this.onComplete = onComplete;
        startPos = source;
        ax = target.x - source.x - bx;
        ay = target.y - source.y - by;
        startTime = Time.RealTime;
    }

    /// <summary>The linear term of a curve that covers x0 to x1 in the time with the quadratic term b.</summary>
    public static float CalcA(float x1, float x0, float time, float b) => (x1 - x0) / time - time * b;

    protected override void Update()
    {
        if (!(startTime > 0f))
        {
            return;
        }

        // A flight of no time lands at once rather than dividing by zero and never landing.
        var t = flyTime > 0f ? MathF.Min(flyTime, Time.RealTime - startTime) / flyTime : 1f;
        Transform.Position = new Vector3(startPos.x + t * ax + t * t * bx, startPos.y + t * ay + t * t * by, 0f);
        if (t < 1f)
        {
            return;
        }

        startTime = -1f;
        onComplete?.Invoke();
        Destroy(GameObject);
    }
}
