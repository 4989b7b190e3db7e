using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Game.World;

/// <summary>
/// A way out of a location: when the avatar comes within the radius, the player goes to the
/// target location (its day or night twin for the hour). It fires once and fires again only
/// after the avatar has gone beyond 1.2 times the radius and come back.
/// </summary>
public class Portal : Behaviour
{
    /// <summary>How far beyond the radius, as a factor of it, the avatar must go before the portal fires again.</summary>
    public const float RearmFactor = 1.2f;

    /// <summary>The location to go to.</summary>
    public string? target_location_id;

    /// <summary>The trigger distance.</summary>
    public float radius = 5f;

    /// <summary>Set when the portal has fired, cleared when the avatar has gone away again.</summary>
    public bool isActivated;

    protected override void Update()
    {
        if (AvatarController.Instance?.avatar.Live() is not { } body)
        {
            return;
        }

        var p = body.Transform.Position;
        var q = Transform.Position;
        var distance = Vector3.Distance(p, q);
        if (!isActivated && MathF.Abs(p.x - q.x) + MathF.Abs(p.y - q.y) + MathF.Abs(p.z - q.z) < 2f * radius && distance <= radius)
        {
            isActivated = true;
            Root.Instance?.GoToActualLoaction(target_location_id);
        }

        if (isActivated && distance > RearmFactor * radius)
        {
            isActivated = false;
        }
    }
}
