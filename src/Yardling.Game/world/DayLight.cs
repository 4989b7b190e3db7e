using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Game.Core.Accounts;

namespace Yardling.Game.World;

/// <summary>
/// Makes the location's live light follow the game clock: every frame it blends the pose,
/// intensity, colour and shadow strength of the two keyframe lights around the hour.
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
}
