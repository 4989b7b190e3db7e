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

    /// <summary>The angle in degrees between two rotations, fine enough for the tolerance.</summary>
    public static float Degrees(Quaternion a, Quaternion b)
    {
        var dot = Math.Min(Math.Abs(((double)a.x * b.x) + ((double)a.y * b.y) + ((double)a.z * b.z) + ((double)a.w * b.w)), 1.0);
        return (float)(2.0 * Math.Acos(dot) * (180.0 / Math.PI));
    }
}
