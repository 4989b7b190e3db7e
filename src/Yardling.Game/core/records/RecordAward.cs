/*
 * Wraps an optional sum for serialization; without one, the text leaves money= blank.
 */
namespace Yardling.Game.Core.Records;

/// <summary>An award of money.</summary>
[Serializable]
public class RecordAward
{
    public Money? money;

    public override string ToString() => "RecordAward[ money=" + money + " ]";
}
