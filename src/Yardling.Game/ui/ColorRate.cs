using Yardling.Engine.Mathematics;

namespace Yardling.Game.UI;

/// <summary>One colour stop of a bar: the colour that applies from the ratio on.</summary>
public class ColorRate
{
    public Color color = Color.White;

    /// <summary>The ratio of value to maximum from which the stop applies.</summary>
    public float rate;
}
