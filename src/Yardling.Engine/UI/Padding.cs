namespace Yardling.Engine.UI;

/// <summary>Room kept free inside a layout group's rectangle, in canvas units.</summary>
public sealed class Padding
{
    public float left;
    public float right;
    public float top;
    public float bottom;
}
