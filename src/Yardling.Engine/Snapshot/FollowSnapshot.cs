using Yardling.Engine.Rendering;

namespace Yardling.Engine.Snapshot;

/// <summary>One value of an entry that follows a track: the page works it out from the track at its game time, in place of the entry's own.</summary>
public sealed record FollowSnapshot(FollowedValue Value, int Track);
