using Yardling.Engine.Randomness;

namespace Yardling.Game.Core;

/// <summary>
/// A shuffle bag over a range of whole numbers: every value comes once per cycle, in random
/// order, and <see cref="GetRandom"/> avoids giving the same value twice in a row. Footsteps and
/// sound players draw their next clip from one.
/// </summary>
public sealed class Randomizer
{
    private readonly List<int> array = [];
    private readonly int minValue;
    private readonly int maxValue;
    private int lastValue = -1;

    /// <summary>A bag over 0 to count - 1.</summary>
    public Randomizer(int count)
        : this(0, count)
    {
    }

    /// <summary>A bag over minValue to maxValue - 1.</summary>
    public Randomizer(int minValue, int maxValue)
    {
        this.minValue = minValue;
        this.maxValue = maxValue;
        Reset();
    }

    /// <summary>Refills the bag with the whole range; an empty range gives a bag holding only 0.</summary>
    public void Reset()
    {
        array.Clear();
        if (minValue >= maxValue)
        {
            array.Add(0);
            return;
        }

        for (var value = minValue; value < maxValue; value++)
        {
            array.Add(value);
        }
    }

    /// <summary>The next value of the cycle, which may repeat the last one across a cycle's end.</summary>
    public int getRandom()
    {
        var index = GameRandom.Range(0, array.Count);
        var value = array[index];
        array.RemoveAt(index);
        if (array.Count == 0)
        {
            Reset();
        }

        return value;
    }

    /// <summary>
    /// The next value of the cycle; when it repeats the last one, one more value is drawn and
    /// given whatever it is, and the repeated value sits out the rest of its cycle.
    /// </summary>
    public int GetRandom()
    {
        var value = getRandom();
        if (value == lastValue)
        {
            value = getRandom();
        }

        lastValue = value;
        return value;
    }
}
