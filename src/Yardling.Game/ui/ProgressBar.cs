using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.Core;

namespace Yardling.Game.UI;

/// <summary>
/// A value bar: a value out of a maximum, shown as a text (the value, or the ratio with "%")
/// and coloured by its colour stops. The value can also move to a new one over some seconds of
/// game time. Subclasses draw the bar itself in their <see cref="Redraw"/>, calling this one
/// first, and colour it in <see cref="SetProgressColor"/>, which does nothing here.
/// </summary>
public class ProgressBar : Behaviour
{
    /// <summary>The idle timed change: from 0 to 0, starting at -1 and ending at -1.</summary>
    public static readonly Vector4 IdleTimed = new(0f, 0f, -1f, -1f);

    /// <summary>The value as text; optional.</summary>
    public Text? textValue;

    /// <summary>Show the ratio followed by "%" instead of the value.</summary>
    public bool percents;

    /// <summary>Colour stops in ascending ratio; optional.</summary>
    public List<ColorRate>? colorRates;

    public float val;

    /// <summary>The value of a full bar.</summary>
    public float max_val = 1f;

    /// <summary>The running timed change: from value, to value, start time, end time (game time).</summary>
    public Vector4 valTimed = IdleTimed;

    public float Value => val;

    public float MaxValue => max_val;

    /// <summary>Stores the value and the maximum, ends a timed change and redraws.</summary>
    public virtual void Set(float val, float max_val)
    {
        this.val = val;
        this.max_val = max_val;
        valTimed = IdleTimed;
        Redraw();
    }

    /// <summary>Stores the value with the current maximum, ends a timed change and redraws.</summary>
    public void Set(float val) => Set(val, max_val);

    /// <summary>Moves the value from where it is to the given one in the seconds of game time; the first redraw comes with the next frame.</summary>
    public void SetTimed(float val, float dt)
    {
        Log.Info("SetTimed: val=" + Tools.FloatToString(val) + " dt=" + Tools.FloatToString(dt));
        var now = Time.GameTime;
        valTimed = new Vector4(this.val, val, now, now + dt);
    }

    /// <summary>The value's text and the colour of the stops at the ratio of value to maximum.</summary>
    public virtual void Redraw()
    {
        var ratio = val / max_val;
        if (textValue is not null)
        {
            textValue.text = percents ? Number(ratio) + "%" : Number(val);
        }

        if (colorRates is { Count: > 0 })
        {
            SetProgressColor(GetColorRate(ratio));
        }
    }

    /// <summary>Colours the bar; the plain bar has nothing to colour.</summary>
    public virtual void SetProgressColor(Color color)
    {
    }

    /// <summary>
    /// The colour for a ratio: the stop at or below it blended with the next stop by the ratio
    /// itself (not by its place between the two stops); white without stops.
    /// </summary>
    public Color GetColorRate(float rate)
    {
        if (colorRates is not { Count: > 0 } stops)
        {
            return Color.White;
        }

        var r = Mathf.Clamp01(rate);
        var i = 0;
        for (var k = 0; k < stops.Count; k++)
        {
            if (stops[k].rate <= r)
            {
                i = k;
            }
        }

        var j = i < stops.Count - 1 ? i + 1 : i;
        var from = stops[i].color;
        var to = stops[j].color;
        return new Color((1f - r) * from.r + r * to.r, (1f - r) * from.g + r * to.g, (1f - r) * from.b + r * to.b, 1f);
    }

    /// <summary>Moves a running timed change on and redraws.</summary>
    protected override void Update()
    {
        var end = valTimed.w;
        if (!(end > 0f))
        {
            return;
        }

        var now = Time.GameTime;
        var start = valTimed.z;
        var a = now < end ? (now - start) / (end - start) : 1f;
        val = a * valTimed.y + (1f - a) * valTimed.x;
        if (a >= 1f)
        {
            valTimed = IdleTimed;
        }

        Redraw();
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
