using Yardling.Engine.Core;
using Yardling.Engine.Timing;

namespace Yardling.Engine.Rendering;

/// <summary>
/// What follows a clock along keyframes, as declared by whoever drives it: an object's pose, its
/// light, its materials' alpha, the fog's colour. The one who drives a value goes on setting it
/// every frame as before; the declaration only says where it goes, so that the page can work it
/// out by itself. The snapshot sends the track once and checks every frame that the value is where
/// the track says; a value that strays from its track is sent as it is.
/// </summary>
public sealed class FollowedValues : EngineModule
{
    private readonly Dictionary<int, Dictionary<FollowedValue, KeyframeTrack>> objects = [];
    private readonly Dictionary<FollowedValue, KeyframeTrack> environment = [];
    private readonly List<GameObject> followers = [];

    /// <summary>The objects that follow a track, looked at by the snapshot in every frame.</summary>
    internal IReadOnlyList<GameObject> Followers => followers;

    internal Dictionary<FollowedValue, KeyframeTrack> Environment => environment;

    /// <summary>Counts the changes of what follows what.</summary>
    internal int Version { get; private set; }

    /// <summary>The object's value follows the track from now on, in place of any track it followed.</summary>
    public void Follow(GameObject target, FollowedValue value, KeyframeTrack track)
    {
        if (value == FollowedValue.FogColor)
        {
            throw new ArgumentException("the fog is not an object's", nameof(value));
        }

        if (!objects.TryGetValue(target.InstanceId, out var tracks))
        {
            objects[target.InstanceId] = tracks = [];
            followers.Add(target);
        }

        tracks[value] = track;
        Version++;
    }

    /// <summary>The render settings' value follows the track from now on.</summary>
    public void Follow(FollowedValue value, KeyframeTrack track)
    {
        if (value != FollowedValue.FogColor)
        {
            throw new ArgumentException("only the fog's colour is the render settings'", nameof(value));
        }

        environment[value] = track;
        Version++;
    }

    /// <summary>Nothing of the object follows a track any more.</summary>
    public void Unfollow(GameObject target)
    {
        if (objects.Remove(target.InstanceId))
        {
            followers.Remove(target);
            Version++;
        }
    }

    /// <summary>The render settings' value follows no track any more.</summary>
    public void Unfollow(FollowedValue value)
    {
        if (environment.Remove(value))
        {
            Version++;
        }
    }

    /// <summary>The tracks the object's values follow; none when it follows none.</summary>
    internal Dictionary<FollowedValue, KeyframeTrack>? TracksOf(int objectId) => objects.GetValueOrDefault(objectId);

    /// <summary>A destroyed object follows nothing.</summary>
    protected internal override void OnFrameEnd()
    {
        for (var i = followers.Count - 1; i >= 0; i--)
        {
            if (followers[i].IsDestroyed)
            {
                objects.Remove(followers[i].InstanceId);
                followers.RemoveAt(i);
                Version++;
            }
        }
    }
}
