using Yardling.Game.Core.Records;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// The purse: money added and taken, awards, and the exchange of one currency into another.
/// </summary>
public static partial class Account
{
    /// <summary>Adds the amount to the purse count times; the purse becomes a new amount each time.</summary>
    public static void AddMoney(Money? dMoney, int count)
    {
        if (dMoney is not null)
        {
            AddMoneyTo(Current, dMoney, count);
        }
    }

    /// <summary>Adds the amount to the account's purse count times, as <see cref="AddMoney"/> does to the player's.</summary>
    internal static void AddMoneyTo(RecordAccount account, Money dMoney, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // A purse missing from an old or edited save counts as empty.
            account.money = dMoney.Add(account.money ?? new Money());
        }
    }

    /// <summary>Takes the amount from the purse count times; no amount takes nothing.</summary>
    public static void DecMoney(Money? dMoney, int count)
    {
        if (dMoney is null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            AddMoney(new Money { ingame = -dMoney.ingame, real = -dMoney.real, special = -dMoney.special }, 1);
        }
    }

    /// <summary>The purse itself; none without an account.</summary>
    public static Money? GetMoney() => record?.money;

    public static void AddAward(RecordAward? award)
    {
        if (award?.money is not null)
        {
            AddMoney(award.money, 1);
        }
    }

    /// <summary>Changes money of one currency into another at the store's rate, in the purse itself, and saves.</summary>
    public static void CurrencyExchange(Currency currencyFrom, Currency currencyTo, int amount, Action<Money>? callback)
    {
        var purse = Current.money ??= new Money();
        if (currencyFrom == Currency.Real)
        {
            purse.real -= amount;
        }
        else
        {
            purse.ingame -= amount;
        }

        if (currencyTo == Currency.Ingame)
        {
            purse.ingame += (int)MathF.Floor(realToIngame * amount);
        }

        Save();
        callback?.Invoke(purse);
    }
}
