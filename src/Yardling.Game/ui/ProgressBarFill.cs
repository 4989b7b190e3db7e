using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>A value bar drawn as an image filled to the ratio of value to maximum, coloured by its stops.</summary>
public class ProgressBarFill : ProgressBar
{
    /// <summary>The image drawn by fill amount.</summary>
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
