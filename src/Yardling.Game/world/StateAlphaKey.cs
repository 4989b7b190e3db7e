namespace Yardling.Game.World;

/// <summary>The opacity a canvas group shows while its animator plays one state: from one value to another over the state's length.</summary>
public sealed class StateAlphaKey
{
    public string state = string.Empty;
    public float from = 1f;
    public float to = 1f;
}
