/*
 * Checks the Money record, three counters named ingame, real and special: comparing, testing for
 * empty, copying, reading and adding. It needs no engine, so there is no harness and no
 * collection. Add has two forms: with a count and a currency it changes the amount in place, and
 * with another Money it returns a new one. Many tests compare the ToString text, which covers the
 * three counters at once.
 */
using Yardling.Game.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Tests.Core;

public sealed class MoneyTests
{
    /// <summary>
    /// Equal amounts are not more. One real outweighs 1000000000 ingame and one special outweighs
    /// 999999, so the counters are weighted, not added up. The weights are floats, which near
    /// 100000000 lie 8 apart, so a difference of 1 is lost there.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 5, 0, 0, false)]
    [InlineData(0, 0, 0, 0, 0, 0, false)]
    [InlineData(5, 0, 0, 4, 0, 0, true)]
    [InlineData(4, 0, 0, 5, 0, 0, false)]
    [InlineData(0, 1, 0, 1000000000, 0, 0, true)]
    [InlineData(0, 0, 1, 999999, 0, 0, true)]
    [InlineData(0, 0, 0, -3, 0, 0, true)]
    [InlineData(0, -1, 0, 0, 0, 0, false)]
    // In single precision 100000001 and 100000000 weigh the same.
    [InlineData(100000001, 0, 0, 100000000, 0, 0, false)]
    public void More_weighs_real_over_special_over_ingame_strictly(int ingame, int real, int special, int otherIngame, int otherReal, int otherSpecial, bool expected)
    {
        var money = new Money { ingame = ingame, real = real, special = special };
        var other = new Money { ingame = otherIngame, real = otherReal, special = otherSpecial };

        Assert.Equal(expected, money.More(other));
    }

    /// <summary>
    /// A null amount ranks below even a negative one.
    /// </summary>
    [Fact]
    public void Any_amount_is_more_than_none()
    {
        Assert.True(new Money().More(null));
        Assert.True(new Money { ingame = -100 }.More(null));
    }

    /// <summary>
    /// A counter at or below zero counts as nothing, so -3 ingame is empty, but -5 ingame with 1
    /// real is not. Special money alone leaves the amount empty.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 0, 7, true)]
    [InlineData(-3, 0, 0, true)]
    [InlineData(1, 0, 0, false)]
    [InlineData(0, 1, 0, false)]
    [InlineData(-5, 1, 0, false)]
    public void IsEmpty_looks_only_at_real_and_ingame_money(int ingame, int real, int special, bool expected) =>
        Assert.Equal(expected, new Money { ingame = ingame, real = real, special = special }.IsEmpty);

    [Fact]
    public void Clone_copies_ingame_and_real_money_but_not_special()
    {
        var money = new Money { ingame = 1, real = 2, special = 3 };

        // The special counter starts at 0 in the copy; a caller that needs it has to carry it over
        // itself.
        var copy = money.Clone();

        Assert.NotSame(money, copy);
        Assert.Equal("Money[ ingame=1 real=2 special=0]", copy.ToString());
        Assert.Equal(3, money.special);
    }

    /// <summary>
    /// A number outside the enum, such as 42, reads as 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(Currency.Real, 20)]
    [InlineData(Currency.Ingame, 10)]
    [InlineData(Currency.Special, 30)]
    [InlineData(Currency.Unknown, 0)]
    [InlineData((Currency)42, 0)]
    public void Get_reads_the_counter_of_a_currency(Currency currency, int expected) =>
        Assert.Equal(expected, new Money { ingame = 10, real = 20, special = 30 }.Get(currency));

    [Theory]
    [InlineData(Currency.Real, "Money[ ingame=10 real=25 special=30]")]
    [InlineData(Currency.Ingame, "Money[ ingame=15 real=20 special=30]")]
    [InlineData(Currency.Special, "Money[ ingame=10 real=20 special=35]")]
    [InlineData(Currency.Unknown, "Money[ ingame=10 real=20 special=30]")]
    public void Add_of_a_count_changes_only_that_currency_in_place(Currency currency, string expected)
    {
        var money = new Money { ingame = 10, real = 20, special = 30 };

        // With an unknown currency the count is dropped and nothing changes.
        money.Add(5, currency);

        Assert.Equal(expected, money.ToString());
    }

    [Fact]
    public void Add_and_Difference_of_amounts_make_new_amounts_and_leave_both_operands()
    {
        var purse = new Money { ingame = 10, real = 1, special = 2 };
        var price = new Money { ingame = -3, real = 0, special = 5 };

        var sum = purse.Add(price);
        // Subtracting -3 adds: 10 - (-3) = 13. Special gives 2 - 5 = -3, so a difference may go
        // below zero, unlike a sum.
        var difference = Money.Difference(purse, price);

        Assert.Equal("Money[ ingame=7 real=1 special=7]", sum.ToString());
        Assert.Equal("Money[ ingame=13 real=1 special=-3]", difference.ToString());
        Assert.Equal("Money[ ingame=10 real=1 special=2]", purse.ToString());
        Assert.Equal("Money[ ingame=-3 real=0 special=5]", price.ToString());
    }

    /// <summary>
    /// Both forms of Add stop at 0 and at int.MaxValue. Plain int arithmetic would wrap:
    /// int.MaxValue twice would give -2. A loss greater than the purse, 5 - 50, leaves 0 and no
    /// debt; 12345 - 45 = 12300 is the ordinary case in between.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 50, int.MaxValue)]
    [InlineData(5, -50, 0)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(12345, -45, 12300)]
    public void A_sum_stays_within_nothing_and_the_largest_amount(int purse, int gain, int expected)
    {
        // The same sum is made both ways, by three calls in place and by one call with a Money, so
        // the two forms cannot drift apart in their limits.
        var counted = new Money { ingame = purse, real = purse, special = purse };
        counted.Add(gain, Currency.Ingame);
        counted.Add(gain, Currency.Real);
        counted.Add(gain, Currency.Special);

        var summed = new Money { ingame = purse, real = purse, special = purse }.Add(new Money { ingame = gain, real = gain, special = gain });

        Assert.Equal((expected, expected, expected), (counted.ingame, counted.real, counted.special));
        Assert.Equal((expected, expected, expected), (summed.ingame, summed.real, summed.special));
    }

    /// <summary>
    /// Pins the exact text, with its space after the bracket, that the other tests here compare
    /// against.
    /// </summary>
    [Fact]
    public void A_new_amount_is_empty_and_writes_its_three_zeros() =>
        Assert.Equal("Money[ ingame=0 real=0 special=0]", new Money().ToString());
}
