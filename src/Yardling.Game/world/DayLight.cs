using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Accounts;

namespace Yardling.Game.World;

/// <summary>
/// Makes the location's live light follow the game clock: every frame it blends the pose,
/// intensity, colour and shadow strength of the two keyframe lights around the hour. It declares
/// that blend to the engine as following the day clock, so that the page works it out itself.
/// </summary>
public class DayLight : Behaviour
{
    /// <summary>The live light that is driven.</summary>
    public Light? currentLight;

    /// <summary>The keyframes in ascending order of their start; at least one.</summary>
    public List<DayLightData>? dayLights;

    /// <summary>The pair in use, set every frame.</summary>
    public DayLightData? dayLightFrom;

    public DayLightData? dayLightTo;

    public int GetLightIndex(float rate) => DayKeyframes.Index(dayLights!, light => light.rateFrom, rate);

    /// <summary>Blends the pair of keyframe lights around the account's hour into the live light.</summary>
    public void UpdateLight()
    {
        if (dayLights is not { Count: > 0 } keyframes || currentLight.Live() is not { } live)
        {
            return;
        }

        var rate = DayKeyframes.Rate(Account.DayHour);
        var index = GetLightIndex(rate);
        var from = keyframes[index];
        var to = index < keyframes.Count - 1 ? keyframes[index + 1] : from;
        dayLightFrom = from;
        dayLightTo = to;
        if (from.light.Live() is not { } a || to.light.Live() is not { } b)
        {
            return;
        }

        var t = from == to ? 0f : DayKeyframes.Weight(from.rateFrom, to.rateFrom, rate);

        // Blended the short way round and normalised, so two keyframes never blend to a rotation without a direction.
        var rotation = Quaternion.Lerp(a.Transform.Rotation, b.Transform.Rotation, t);
        var position = Vector3.LerpUnclamped(a.Transform.Position, b.Transform.Position, t);
        live.Transform.SetPositionAndRotation(position, rotation);
        live.intensity = Mathf.LerpUnclamped(a.intensity, b.intensity, t);
        live.color = Blend(a.color, b.color, t);
        live.shadowStrength = Mathf.LerpUnclamped(a.shadowStrength, b.shadowStrength, t);
    }

    /// <summary>All four channels, a + t (b - a).</summary>
    public static Color Blend(Color a, Color b, float t) =>
        new(a.r + t * (b.r - a.r), a.g + t * (b.g - a.g), a.b + t * (b.b - a.b), a.a + t * (b.a - a.a));

    protected override void Update() => UpdateLight();

    protected override void OnEnable() => FollowTheClock();

    protected override void OnDisable()
    {
        if (currentLight.Live() is { } live)
        {
            Runtime.Module<FollowedValues>().Unfollow(live.GameObject);
        }
    }

    /// <summary>
    /// Declares the live light's pose and colours as following the day clock along the keyframe
    /// lights, as <see cref="UpdateLight"/> blends them, so that the page works them out itself.
    /// </summary>
    private void FollowTheClock()
    {
        if (dayLights is not { Count: > 0 } keyframes || currentLight.Live() is not { } live || DayTimeManager.Instance is not { } manager ||
            keyframes.Any(k => k.light.Live() is null))
        {
            return;
        }

        var clock = manager.DayClock;
        var keys = keyframes.Select(k => k.rateFrom).ToList();
        var lights = keyframes.Select(k => k.light!).ToList();
        var followed = Runtime.Module<FollowedValues>();
        var target = live.GameObject;
        followed.Follow(target, FollowedValue.Rotation, new KeyframeTrack(clock, keys, [.. lights.Select(l => Numbers(l.Transform.Rotation))], turns: true));
        followed.Follow(target, FollowedValue.Position, new KeyframeTrack(clock, keys, [.. lights.Select(l => Numbers(l.Transform.Position))]));
        followed.Follow(target, FollowedValue.LightIntensity, new KeyframeTrack(clock, keys, [.. lights.Select(l => new[] { l.intensity })]));
        followed.Follow(target, FollowedValue.LightColor, new KeyframeTrack(clock, keys, [.. lights.Select(l => Numbers(l.color))]));
        followed.Follow(target, FollowedValue.LightShadowStrength, new KeyframeTrack(clock, keys, [.. lights.Select(l => new[] { l.shadowStrength })]));
    }

    internal static float[] Numbers(Quaternion q) => [q.x, q.y, q.z, q.w];

    internal static float[] Numbers(Vector3 v) => [v.x, v.y, v.z];

    internal static float[] Numbers(Color c) => [c.r, c.g, c.b, c.a];
}
