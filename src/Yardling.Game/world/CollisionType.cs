namespace Yardling.Game.World;

/// <summary>Which moment of a contact a collision tracker reports.</summary>
public enum CollisionType
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 3,
}
