using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// A line of dots marching along a route, which the page sets out itself: at the game time t the
/// first dot stands <see cref="Offset"/> + <see cref="Speed"/> × (t − <see cref="Since"/>) from the
/// route's start (less as many whole steps as put it at most one step from the start), and a dot
/// follows every <see cref="Step"/> for as long as the route goes. The entry changes only when the
/// route, its step or its look change, or the dots leave that march. The id is the route's object.
/// </summary>
public sealed record RouteSnapshot : ISnapshotEntry
{
    public int Id { get; set; }
    public ValueList<Vector3> Points { get; set; } = [];
    public float Step { get; set; }
    public float Offset { get; set; }
    public float Speed { get; set; }
    public double Since { get; set; }

    /// <summary>The shapes of one dot, placed from the dot's own position.</summary>
    public ValueList<DotPartSnapshot> Dot { get; set; } = [];

    /// <summary>How far the first dot stands from the route's start at the game time.</summary>
    public float OffsetAt(double gameTime)
    {
        var marched = Offset + (Speed * (float)(gameTime - Since));
        var wraps = MathF.Max(0f, MathF.Ceiling(marched / Step) - 1f);
        return marched - (wraps * Step);
    }
}
