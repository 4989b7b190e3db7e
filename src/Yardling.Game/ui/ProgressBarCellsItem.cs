using Yardling.Engine.Core;

namespace Yardling.Game.UI;

/// <summary>One cell of a cells bar: what it shows when full and when empty.</summary>
public class ProgressBarCellsItem : Behaviour
{
    public GameObject? itemOn;
    public GameObject? itemOff;
}
