using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>A value bar drawn as an image filled by the ratio of value to maximum.</summary>
public class ProgressBarFill : ProgressBar
{
    public Image? filler;

    public override void Redraw()
    {
        base.Redraw();
        if (filler is not null)
        {
            filler.fillAmount = val / max_val;
        }
    }

    public override void SetProgressColor(Color color)
    {
        if (filler is not null)
        {
            filler.color = color;
        }
    }
}
