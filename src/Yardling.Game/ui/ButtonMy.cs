using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>One row of a list of choices: its text, lit when chosen, greyed otherwise.</summary>
public class ButtonMy : Behaviour
{
    public Image? bg;
    public Text? text;
    public Color bgColorOn = new(1f, 1f, 1f, 1f);
    public Color bgColorOff = new(0.5f, 0.5f, 0.5f, 1f);
    public Color textColorOn = new(0f, 0f, 0f, 1f);
    public Color textColorOff = Color.White;

    /// <summary>The row's place in the list.</summary>
    public int id;

    /// <summary>Told the row's place when the row is tapped.</summary>
    public Action<int>? onTap;

    public void Set(int id, Action<int>? onTap)
    {
        this.id = id;
        this.onTap = onTap;
    }

    public void SetOn(bool on)
    {
        if (bg is not null)
        {
            bg.color = on ? bgColorOn : bgColorOff;
        }

        if (text is not null)
        {
            text.color = on ? textColorOn : textColorOff;
        }
    }

    /// <summary>The row's button.</summary>
    public void OnTap() => onTap?.Invoke(id);
}
