using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>The turn of an object that spins steadily: how fast it turned between two takes, and how far it turns in a time.</summary>
internal static class SteadyTurn
{
    /// <summary>How far, in degrees, an object may stray from the turn it is sent spinning at.</summary>
    public const float Tolerance = 0.05f;

    /// <summary>The spin (about its axis, degrees a second) that takes the rotation from one to the other in the time; zero for no turn.</summary>
    public static Vector3 Spin(Quaternion from, Quaternion to, float seconds)
    {
        var turn = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (turn.w < 0f)
        {
            turn = new Quaternion(-turn.x, -turn.y, -turn.z, -turn.w);
        }

        var axis = new Vector3(turn.x, turn.y, turn.z);
        var sinHalf = axis.Magnitude;
        if (sinHalf < 1e-6f || seconds <= 0f)
        {
            return Vector3.Zero;
        }

        var degrees = 2.0 * Math.Atan2(sinHalf, turn.w) * (180.0 / Math.PI);
        return axis / sinHalf * (float)(degrees / seconds);
    }

    /// <summary>The turn a spin makes in the time.</summary>
    public static Quaternion Turn(Vector3 spin, float seconds) => Quaternion.AngleAxis(spin.Magnitude * seconds, spin);

    /// <summary>The angle in degrees between two unit rotations, worked out from the turn between them so that a small one is not lost to rounding.</summary>
    public static float Degrees(Quaternion a, Quaternion b)
    {
        // a times the inverse of b, in doubles.
        double ax = a.x, ay = a.y, az = a.z, aw = a.w, bx = -b.x, by = -b.y, bz = -b.z, bw = b.w;
        var x = (aw * bx) + (ax * bw) + (ay * bz) - (az * by);
        var y = (aw * by) + (ay * bw) + (az * bx) - (ax * bz);
        var z = (aw * bz) + (az * bw) + (ax * by) - (ay * bx);
        var w = (aw * bw) - (ax * bx) - (ay * by) - (az * bz);
        return (float)(2.0 * Math.Atan2(Math.Sqrt((x * x) + (y * y) + (z * z)), Math.Abs(w)) * (180.0 / Math.PI));
    }
}
