using Yardling.Engine.Core;

namespace Yardling.Game.World;

/// <summary>A named attachment point of a character's model, such as the hand that holds a ball.</summary>
[Serializable]
public class PersonPlace
{
    public string? name;
    public Transform? transform;
}
