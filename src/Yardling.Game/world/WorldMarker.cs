using Yardling.Engine.Core;

namespace Yardling.Game.World;

/// <summary>
/// A marker that comes with a character's template but stands still in the world, as the avatar's
/// tap marker does where the player tapped: when it wakes it leaves its parent, keeping its pose,
/// and stays in the parent's scene.
/// </summary>
public class WorldMarker : Behaviour
{
    protected override void Awake() => Transform.SetParent(null, true);
}
