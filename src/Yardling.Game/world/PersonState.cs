namespace Yardling.Game.World;

/// <summary>What a walking character's body is doing; its animation follows it.</summary>
public enum PersonState
{
    Unknown = 0,
    Idle = 1,
    Walk = 2,
    Run = 3,
    Action = 99,
}
