using Yardling.Engine.Core;
using Yardling.Engine.Rendering;
using Yardling.Engine.Timing;

namespace Yardling.Engine.Snapshot;

/// <summary>The values of an object that follow a clock's track, which the page works out itself while they keep to it.</summary>
public sealed partial class SnapshotRecorder
{
    /// <summary>The object's values that follow a track and are where it says by now; the follows its entry gives.</summary>
    private Follows Holding(GameObject gameObject, MeshRenderer? renderer, Light? light, ValueList<FollowSnapshot>? before)
    {
        if (Runtime.Module<FollowedValues>().TracksOf(gameObject.InstanceId) is not { Count: > 0 } followed)
        {
            return default;
        }

        var holding = 0;
        Span<float> numbers = stackalloc float[4];
        foreach (var (value, track) in followed)
        {
            var count = Read(value, gameObject, renderer, light, numbers);
            if (count > 0 && TrackTaker.Holds(track, value, numbers[..count], gameTime))
            {
                holding |= 1 << (int)value;
            }
        }

        if (holding == 0)
        {
            return default;
        }

        following++;
        return new Follows(holding, FollowsOf(followed, holding, before));
    }

    /// <summary>The follows of the values that hold, in order of value: the ones given before when they are the same.</summary>
    private ValueList<FollowSnapshot> FollowsOf(Dictionary<FollowedValue, KeyframeTrack> followed, int holding, ValueList<FollowSnapshot>? before)
    {
        if (before is not null && int.PopCount(holding) == before.Count)
        {
            var same = true;
            foreach (var follow in before)
            {
                same &= (holding & (1 << (int)follow.Value)) != 0 && followed.TryGetValue(follow.Value, out var track) && tracks.IdOf(track) == follow.Track;
            }

            if (same)
            {
                return before;
            }
        }

        var follows = new ValueList<FollowSnapshot>();
        foreach (var (value, track) in followed)
        {
            if ((holding & (1 << (int)value)) != 0)
            {
                follows.Add(new FollowSnapshot(value, tracks.IdOf(track)));
            }
        }

        follows.Sort(static (a, b) => a.Value.CompareTo(b.Value));
        return follows;
    }

    /// <summary>Writes the object's value as numbers; gives how many, none when it shows no such value.</summary>
    private static int Read(FollowedValue value, GameObject gameObject, MeshRenderer? renderer, Light? light, Span<float> numbers)
    {
        var transform = gameObject.Transform;
        switch (value)
        {
            case FollowedValue.Position:
                var position = transform.Position;
                (numbers[0], numbers[1], numbers[2]) = (position.x, position.y, position.z);
                return 3;
            case FollowedValue.Rotation:
                var rotation = transform.Rotation;
                (numbers[0], numbers[1], numbers[2], numbers[3]) = (rotation.x, rotation.y, rotation.z, rotation.w);
                return 4;
            case FollowedValue.Scale:
                var scale = transform.LossyScale;
                (numbers[0], numbers[1], numbers[2]) = (scale.x, scale.y, scale.z);
                return 3;
            case FollowedValue.LightColor when light is not null:
                (numbers[0], numbers[1], numbers[2], numbers[3]) = (light.color.r, light.color.g, light.color.b, light.color.a);
                return 4;
            case FollowedValue.LightIntensity when light is not null:
                numbers[0] = light.intensity;
                return 1;
            case FollowedValue.LightShadowStrength when light is not null:
                numbers[0] = light.shadowStrength;
                return 1;
            case FollowedValue.Alpha when renderer is { materials.Count: > 0 } && OneAlpha(renderer.materials):
                numbers[0] = renderer.materials[0].color.a;
                return 1;
            default:
                return 0;
        }
    }

    /// <summary>Whether every material has the first one's alpha.</summary>
    private static bool OneAlpha(MaterialList materials)
    {
        for (var i = 1; i < materials.Count; i++)
        {
            if (materials[i].color.a != materials[0].color.a)
            {
                return false;
            }
        }

        return true;
    }
}
