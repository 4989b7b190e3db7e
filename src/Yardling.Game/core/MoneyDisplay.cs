using Yardling.Game.Core.Accounts;
using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;

namespace Yardling.Game.Core;

/// <summary>
/// Shows one currency of an amount: in-game money as roubles and kopecks in the player's
/// language, other currencies as plain numbers. A label that follows the account checks the
/// purse every frame and redraws when its value changes, the language changes or a new game
/// begins; a tap opens the bank.
/// </summary>
public sealed class MoneyDisplay : Behaviour
{
    /// <summary>Where the value is shown.</summary>
    public Text? textCount;
    public Currency currency;

    /// <summary>Whether the label follows the account's purse.</summary>
    public bool syncWithAccount;

    /// <summary>The value shown; -1 until the first value is set.</summary>
    public int currentValue = -1;

    /// <summary>Every label made since the game started, in order of creation.</summary>
    public static List<MoneyDisplay>? items_registered { get; private set; }

    public static void Register(MoneyDisplay item)
    {
        items_registered ??= [];
        if (items_registered.Contains(item))
        {
            Log.Error(item.Name + " already registered");
            return;
        }

        items_registered.Add(item);
    }

    /// <summary>The first live label that follows the account and shows the currency.</summary>
    public static MoneyDisplay? GetAccountMoneyDisplay(Currency currency) =>
        items_registered?.Find(item => item.Live() is not null && item.syncWithAccount && item.currency == currency);

    /// <summary>Shows the amount's value for the label's currency when it differs from the shown one, or anyway.</summary>
    public void SetValue(Money? money, bool anyway)
    {
        if (money is null)
        {
            Log.Error("money is null in " + Name);
            return;
        }

        SetValue(money.Get(currency), anyway);
    }

    public void SetValue(int value, bool anyway)
    {
        if (value != currentValue || anyway)
        {
            currentValue = value;
            Redraw();
        }
    }

    public void SyncWithAccount() => SetValue(Account.GetMoney(), false);

    public void Redraw()
    {
        if (textCount.Live() is { } label)
        {
            label.text = ValueToString(currentValue);
        }
    }

    public string ValueToString(int value) =>
        currency == Currency.Ingame ? Tools.IngameToString(value, false) : value.ToString(CultureInfo.InvariantCulture);

    public void OnLanguageChanged(Language language) => Redraw();

    /// <summary>A new game begins in its own language, which no language switch announces: the label redraws in it.</summary>
    public void OnAccountReset() => Redraw();

    /// <summary>The label's button: opens the bank when there is one.</summary>
    public void OnTap()
    {
        Log.Info(Name + " OnTap");
        MenuBank.Instance?.SwitchOn();
    }

    [ResetsStaticState]
    internal static void ResetStatics() => items_registered = null;

    protected override void Awake()
    {
        Register(this);
        Account.onLanguageChanged += OnLanguageChanged;
        Account.onReset += OnAccountReset;
    }

    protected override void Start() => Update();

    protected override void Update()
    {
        if (syncWithAccount)
        {
            SyncWithAccount();
        }
    }

    protected override void OnDestroy()
    {
        Account.onLanguageChanged -= OnLanguageChanged;
        Account.onReset -= OnAccountReset;
    }
}
