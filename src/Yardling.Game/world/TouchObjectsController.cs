using Yardling.Engine.Cameras;
using Yardling.Engine.Core;

namespace Yardling.Game.World;

/// <summary>The one touch dispatcher of the game: it reads touches and hands them to the touchable objects.</summary>
public class TouchObjectsController : Behaviour
{
    /// <summary>The camera the platform marks as main, else the first active camera, else none.</summary>
    public static Camera? MainCamera => Camera.Main;
}
