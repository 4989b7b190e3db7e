using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>A value bar drawn as a filled image: the fill amount is the ratio of value to maximum, and the colour stops tint the filler.</summary>
public class ProgressBarFill : ProgressBar
{
    /// <summary>The image filled by the ratio; required.</summary>
    public Image? filler;

    public override void Redraw()
    {
        if (filler is not null)
        {
            filler.fillAmount = val / max_val;
        }

        base.Redraw();
    }

    public override void SetProgressColor(Color color)
    {
        if (filler is not null)
        {
            filler.color = color;
        }
    }
}
