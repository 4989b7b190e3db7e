using System.Globalization;
using Yardling.Engine.Core;

namespace Yardling.Game.UI;

/// <summary>
/// A value bar drawn as a row of cells, one per unit of the maximum: cell k is full while the
/// value is above k. Cells are copied from an inactive template as the maximum grows; cells left
/// over from a larger maximum are hidden, not destroyed. Colour stops have no effect here.
/// </summary>
public class ProgressBarCells : ProgressBar
{
    /// <summary>An inactive cell on the scene that new cells copy, under its parent.</summary>
    public ProgressBarCellsItem? itemTemplate;

    /// <summary>The cells made so far, in order.</summary>
    public List<ProgressBarCellsItem> items = [];

    public override void Redraw()
    {
        base.Redraw();
        if (itemTemplate is null)
        {
            return;
        }

        var n = Math.Max((int)MathF.Floor(max_val), items.Count);
        for (var k = 0; k < n; k++)
        {
            var item = k < items.Count ? items[k] : AddItem(itemTemplate, k);
            item.itemOn.Live()?.SetActive(val > k);
            item.itemOff.Live()?.SetActive(!(val > k));
            item.GameObject.SetActive(k < max_val);
        }
    }

    protected override void Awake() => itemTemplate?.GameObject.SetActive(false);

    private ProgressBarCellsItem AddItem(ProgressBarCellsItem template, int k)
    {
        var copy = GameObject.Instantiate(template.GameObject, template.Transform.Parent);
        copy.Name = template.Name + ": " + k.ToString(CultureInfo.InvariantCulture);
        copy.SetActive(true);
        var item = copy.GetComponent<ProgressBarCellsItem>()!;
        items.Add(item);
        return item;
    }
}
