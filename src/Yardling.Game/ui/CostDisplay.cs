using System.Globalization;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>
/// A price label: "free", or the price with the coin of its currency (real money when the price
/// has any, else in-game money). It draws nothing until it is given a price or the language changes.
/// </summary>
public class CostDisplay : Behaviour
{
    public Text? txtFor;
    public RawImage? iconCoins;

    /// <summary>The price's number; required.</summary>
    public Text? textCost;
    public Text? textFree;
    public Money? cost;

    public void Set(Money? cost)
    {
        this.cost = cost;
        Redraw();
    }

    protected override void Start() => Account.onLanguageChanged += OnLanguageChanged;

    protected override void OnDestroy() => Account.onLanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(Language language) => Redraw();

    private void Redraw()
    {
        var free = cost is null || (cost.real == 0 && cost.ingame == 0);
        Show(textFree, free);
        Show(txtFor, !free);
        Show(iconCoins, !free);
        Show(textCost, !free);
        if (free)
        {
            return;
        }

        var real = cost!.real > 0;
        if (textCost is not null)
        {
            textCost.text = (real ? cost.real : cost.ingame).ToString(CultureInfo.InvariantCulture);
        }

        var sprites = SpritesManager.Instance;
        if (iconCoins.Live() is { } icon && (real ? sprites?.iconReal : sprites?.iconIngame) is { } coin)
        {
            icon.texture = new Texture(coin.Name, coin.Width, coin.Height);
        }
    }

    private static void Show(Component? part, bool shown) => part.Live()?.GameObject.SetActive(shown);
}
