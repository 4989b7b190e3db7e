using Yardling.Engine.Core;

namespace Yardling.Game.MiniGames;

/// <summary>One chalked square of the hopscotch row: where the avatar lands on it and on how many legs.</summary>
public class MiniGameClassikiStep
{
    public Transform? place;

    /// <summary>1 or 2.</summary>
    public int legs;
}
