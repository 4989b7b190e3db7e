using Yardling.Engine.Rendering;

namespace Yardling.Engine.Snapshot;

/// <summary>The values of an object that follow a track and are where it says, as bits of <see cref="FollowedValue"/>, and the follows its entry gives for them.</summary>
internal readonly record struct Follows(int Holding, ValueList<FollowSnapshot>? Entries)
{
    public bool Has(FollowedValue value) => (Holding & (1 << (int)value)) != 0;
}
