/*
 * Stores a count and a maximum and rewrites whichever labels are present each time a setter runs.
 */
using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>A count label: the count, the maximum, or "count / maximum", each on its own optional label.</summary>
public class CountDisplay : Behaviour
{
    public Text? textCount;
    public Text? textCountMax;
    public Text? textCountCountMax;
    /// <summary>
    /// Assigning this field or the maximum directly leaves the labels as they were until a setter
    /// is called.
    /// </summary>
    public float count;
    public float countMax;

    public void Set(float count, float countMax)
    {
        this.count = count;
        this.countMax = countMax;
        Redraw();
    }

    public void Set(float count)
    {
        // The stored maximum is kept: after Set(3, 10), Set(4) shows "4 / 10".
        this.count = count;
        Redraw();
    }

    public void SetMax(float countMax)
    {
        this.countMax = countMax;
        Redraw();
    }

    private void Redraw()
    {
        if (textCount.Live() is { } countLabel)
        {
            countLabel.text = Number(count);
        }

        if (textCountMax.Live() is { } maxLabel)
        {
            maxLabel.text = Number(countMax);
        }

        if (textCountCountMax.Live() is { } bothLabel)
        {
            bothLabel.text = Number(count) + " / " + Number(countMax);
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every device, so 2.5 never becomes
    /// "2,5".
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
