using System.Globalization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Core;

/// <summary>
/// An amount in the game's three currencies. In-game money counts kopecks (100 make a rouble).
/// Amounts may be negative: a price is paid by adding its negation. A sum never goes below
/// nothing nor wraps past <see cref="int.MaxValue"/>: it stops there.
/// </summary>
[Serializable]
public class Money
{
    // 10^11 as the nearest single-precision number, so the comparison weighs exactly as it always has.
    private const float RealWeight = 99999997952f;
    private const float SpecialWeight = 1000000f;

    public int ingame;
    public int real;
    public int special;

    /// <summary>Neither real nor in-game money is above zero; special money is not looked at.</summary>
    public bool IsEmpty => real <= 0 && ingame <= 0;

    /// <summary>Field by field m1 - m2, as a new amount.</summary>
    public static Money Difference(Money m1, Money m2) => new()
    {
        ingame = m1.ingame - m2.ingame,
        real = m1.real - m2.real,
        special = m1.special - m2.special,
    };

    public int Get(Currency currency) => currency switch
    {
        Currency.Real => real,
        Currency.Ingame => ingame,
        Currency.Special => special,
        _ => 0,
    };

    /// <summary>Adds to this amount's counter of the currency; an unknown currency changes nothing.</summary>
    public void Add(int count, Currency currency)
    {
        switch (currency)
        {
            case Currency.Real:
                real = Sum(real, count);
                break;
            case Currency.Ingame:
                ingame = Sum(ingame, count);
                break;
            case Currency.Special:
                special = Sum(special, count);
                break;
        }
    }

    /// <summary>Field by field this + money, as a new amount; neither operand changes.</summary>
    public Money Add(Money money) => new()
    {
        ingame = Sum(ingame, money.ingame),
        real = Sum(real, money.real),
        special = Sum(special, money.special),
    };

    /// <summary>
    /// Whether this amount weighs strictly more than the other: one unit of real money outweighs
    /// any realistic amount of special money, which outweighs any realistic in-game amount.
    /// Any amount is more than none; no amount is more than an equal one.
    /// </summary>
    public bool More(Money? money) => money is null || Weight(this) > Weight(money);

    /// <summary>A copy of the in-game and real money; special money is not copied.</summary>
    public Money Clone() => new() { ingame = ingame, real = real };

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Money[ ingame={ingame} real={real} special={special}]");

    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, 0L, int.MaxValue);

    private static float Weight(Money money)
    {
        // Each step is rounded to single precision on its own, as the weighing is defined.
        var weight = (float)((float)money.real * RealWeight) + (float)((float)money.special * SpecialWeight);
        return (float)(weight + (float)money.ingame);
    }
}
