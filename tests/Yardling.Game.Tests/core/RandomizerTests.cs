/*
 * Checks the draws of Randomizer by drawing long runs and testing properties that hold for any
 * shuffle, so no seed is needed. The tests treat its two methods apart: getRandom empties a full
 * cycle of values before starting the next, while GetRandom must also keep equal values from
 * following each other. Each test builds its own bag, and the harness, made anew for each test
 * case, is disposed after it.
 */
using Yardling.Game.Core;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core;

[Collection(TestCollections.EngineState)]
public sealed class RandomizerTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(Money).Assembly);

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void Every_cycle_of_getRandom_gives_each_value_once(int count)
    {
        var bag = new Randomizer(count);

        for (var cycle = 0; cycle < 20; cycle++)
        {
            // The query is lazy, so the draws happen while the assertion enumerates it; sorting
            // them removes the shuffle's order and leaves just the set to compare.
            var drawn = Enumerable.Range(0, count).Select(_ => bag.getRandom()).Order();
            Assert.Equal(Enumerable.Range(0, count), drawn);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_range_of_one_value_or_none_always_gives_zero(int count)
    {
        var bag = new Randomizer(count);

        Assert.All(Enumerable.Range(0, 10).Select(_ => bag.getRandom()), value => Assert.Equal(0, value));
        Assert.All(Enumerable.Range(0, 10).Select(_ => bag.GetRandom()), value => Assert.Equal(0, value));
    }

    [Fact]
    public void A_range_with_bounds_cycles_over_its_values_and_an_empty_one_gives_zero()
    {
        // The upper bound is exclusive: 5 to 8 yields 5, 6 and 7, and 3 to 3 holds nothing.
        var bag = new Randomizer(5, 8);
        var empty = new Randomizer(3, 3);

        for (var cycle = 0; cycle < 10; cycle++)
        {
            Assert.Equal([5, 6, 7], Enumerable.Range(0, 3).Select(_ => bag.getRandom()).Order());
        }

        Assert.All(Enumerable.Range(0, 10).Select(_ => empty.GetRandom()), value => Assert.Equal(0, value));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void GetRandom_never_gives_the_same_value_twice_in_a_row(int count)
    {
        var bag = new Randomizer(count);
        // ToList fixes the draws. A lazy query would draw again on every pass, and the pairs below
        // would not be neighbours.
        var draws = Enumerable.Range(0, 600).Select(_ => bag.GetRandom()).ToList();

        Assert.All(draws.Zip(draws.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(Enumerable.Range(0, count), draws.Distinct().Order());
    }

    [Fact]
    public void Over_two_values_GetRandom_alternates_strictly()
    {
        var bag = new Randomizer(2);
        var first = bag.GetRandom();

        for (var i = 1; i < 100; i++)
        {
            // The first draw counts as turn 0, so even turns repeat it and odd ones give the other
            // value: after a first 1 come 0, 1, 0.
            Assert.Equal(i % 2 == 0 ? first : 1 - first, bag.GetRandom());
        }
    }

    [Fact]
    public void getRandom_alone_may_repeat_a_value_across_the_end_of_a_cycle()
    {
        var bag = new Randomizer(3);
        var draws = Enumerable.Range(0, 300).Select(_ => bag.getRandom()).ToList();

        // 300 draws over 3 values make 100 cycles and 99 joins between them, so with an even
        // shuffle a run without any repeat is practically impossible.
        Assert.Contains(draws.Zip(draws.Skip(1)), pair => pair.First == pair.Second);
    }
}
