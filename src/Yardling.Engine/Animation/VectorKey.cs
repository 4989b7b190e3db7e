using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Animation;

/// <summary>A value of one channel of a keyframed clip at a time in seconds; rotations are Euler angles in degrees.</summary>
public sealed class VectorKey
{
    public float time;

    public Vector3 value;
}
