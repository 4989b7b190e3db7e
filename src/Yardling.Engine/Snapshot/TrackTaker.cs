using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Timing;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// Takes the clocks and tracks that values follow (<see cref="FollowedValues"/>) into a
/// snapshot: each track gets an id of its own and is sent once; a clock is sent again only when
/// it is set anew. It also tells whether a value is where its track says it is by now, near
/// enough that the page shows no difference.
/// </summary>
internal sealed class TrackTaker
{
    /// <summary>How far a number of a colour, an intensity or an alpha may stray: less than a step of the page's 256 shades.</summary>
    private const float ShadeTolerance = 0.002f;

    /// <summary>How far a position may stray, in world units.</summary>
    private const float PositionTolerance = 0.002f;

    /// <summary>How far a scale may stray, as a share of it.</summary>
    private const float ScaleTolerance = 0.001f;

    private readonly Dictionary<KeyframeTrack, TrackSnapshot> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CycleClock, (int Version, CycleSnapshot Entry)> cycles = new(ReferenceEqualityComparer.Instance);
    private int followsVersion = -1;
    private int nextId = 1;

    public List<CycleSnapshot> Cycles { get; private set; } = [];

    public List<TrackSnapshot> Tracks { get; private set; } = [];

    /// <summary>Whether a clock that some value follows moves on.</summary>
    public bool Running { get; private set; }

    public void Take(FollowedValues followed)
    {
        if (followed.Version != followsVersion)
        {
            followsVersion = followed.Version;
            Gather(followed);
        }

        var changed = false;
        foreach (var (clock, (version, _)) in cycles)
        {
            changed |= clock.Version != version;
        }

        if (!changed)
        {
            return;
        }

        foreach (var clock in cycles.Keys.ToList())
        {
            var id = cycles[clock].Entry.Id;
            cycles[clock] = (clock.Version, EntryOf(clock, id));
        }

        TakeCycles();
    }

    /// <summary>The id the track is sent with.</summary>
    public int IdOf(KeyframeTrack track) => tracks[track].Id;

    /// <summary>Whether the value, given as its numbers, is where the track says it is at the game time.</summary>
    public static bool Holds(KeyframeTrack track, FollowedValue value, ReadOnlySpan<float> now, double gameTime)
    {
        if (track.Size != now.Length)
        {
            return false;
        }

        Span<float> said = stackalloc float[now.Length];
        track.ValueAt(gameTime, said);
        switch (value)
        {
            case FollowedValue.Rotation:
                return SteadyTurn.Degrees(new Quaternion(said[0], said[1], said[2], said[3]), new Quaternion(now[0], now[1], now[2], now[3])) <= SteadyTurn.Tolerance;
            case FollowedValue.Position:
                return Vector3.Distance(new Vector3(said[0], said[1], said[2]), new Vector3(now[0], now[1], now[2])) <= PositionTolerance;
        }

        for (var i = 0; i < now.Length; i++)
        {
            var tolerance = value == FollowedValue.Scale ? ScaleTolerance * MathF.Max(1f, MathF.Abs(said[i])) : ShadeTolerance;
            if (!(MathF.Abs(said[i] - now[i]) <= tolerance))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Gives every track followed now an entry (a track followed before keeps its own), and drops the rest.</summary>
    private void Gather(FollowedValues followed)
    {
        var inUse = new HashSet<KeyframeTrack>(ReferenceEqualityComparer.Instance);
        foreach (var target in followed.Followers)
        {
            if (followed.TracksOf(target.InstanceId) is { } tracksOfTarget)
            {
                inUse.UnionWith(tracksOfTarget.Values);
            }
        }

        inUse.UnionWith(followed.Environment.Values);
        foreach (var gone in tracks.Keys.Where(t => !inUse.Contains(t)).ToList())
        {
            tracks.Remove(gone);
        }

        foreach (var track in inUse.Where(t => !tracks.ContainsKey(t)))
        {
            if (!cycles.ContainsKey(track.Clock))
            {
                cycles[track.Clock] = (track.Clock.Version, EntryOf(track.Clock, nextId++));
            }

            tracks[track] = new TrackSnapshot
            {
                Id = nextId++,
                Cycle = cycles[track.Clock].Entry.Id,
                Keys = [.. track.Keys],
                Values = [.. track.Values.Select(v => new ValueList<float>(v))],
                Turns = track.Turns,
            };
        }

        foreach (var clock in cycles.Keys.Where(c => !tracks.Keys.Any(t => ReferenceEquals(t.Clock, c))).ToList())
        {
            cycles.Remove(clock);
        }

        Tracks = [.. tracks.Values.OrderBy(t => t.Id)];
        TakeCycles();
    }

    private static CycleSnapshot EntryOf(CycleClock clock, int id) =>
        new() { Id = id, Reading = clock.Reading, Since = clock.Since, Rate = clock.Rate, Period = clock.Period };

    private void TakeCycles()
    {
        Cycles = [.. cycles.Values.Select(c => c.Entry).OrderBy(c => c.Id)];
        Running = Cycles.Any(c => c.Rate != 0f);
    }
}
