using Yardling.Engine.Core;

namespace Yardling.Game.World;

/// <summary>The walker of a character: it moves the character's body along routes of the walk graph.</summary>
public class PersonController : Behaviour
{
    /// <summary>The body this walker moves; set by the scene data.</summary>
    public Person? avatar;
}
