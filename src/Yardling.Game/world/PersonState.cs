namespace Yardling.Game.World;

/// <summary>What a walking character is doing; the numbers are stored in saves.</summary>
public enum PersonState
{
    Unknown = 0,
    Idle = 1,
    Walk = 2,
    Run = 3,
    Action = 99,
}
