using Yardling.Engine.Core;

namespace Yardling.Game.World;

/// <summary>The body of a walking character; its walker moves it along a route.</summary>
public class Person : Behaviour
{
}
