/*
 * Pins down the sign and angle conventions of the vector and quaternion maths, which needs no
 * running engine. Forward is +z, positive yaw turns it toward +x, and positive pitch tips it down;
 * angles are in degrees. Cases with known results are calculated and compared within a tolerance.
 */
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Tests.Mathematics;

public sealed class RotationTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    public void A_yaw_turns_forward_from_plus_z_toward_plus_x(float yaw, float x, float y, float z)
    {
        var forward = Quaternion.Euler(0f, yaw, 0f) * Vector3.Forward;
        AssertClose(new Vector3(x, y, z), forward);
    }

    [Fact]
    public void A_positive_pitch_tips_forward_down()
    {
        var forward = Quaternion.Euler(30f, 0f, 0f) * Vector3.Forward;
        // At 30 degrees the downward part is sin 30 = 0.5 and the forward part is cos 30, half the
        // square root of 3.
        AssertClose(new Vector3(0f, -0.5f, MathF.Sqrt(3f) / 2f), forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 135f, 10f)]
    [InlineData(300f, 10f, 350f)]
    public void Euler_angles_read_back_as_written(float pitch, float yaw, float roll)
    {
        // Angles read back between 0 and 360: a roll of 350 must not return as -10.
        var angles = Quaternion.Euler(pitch, yaw, roll).EulerAngles;
        AssertClose(new Vector3(pitch, yaw, roll), angles, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, -90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    public void The_signed_angle_about_up_is_positive_when_turning_plus_z_toward_plus_x(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        // The final argument rounds to three decimals. Opposite vectors have no turning direction,
        // and that case is expected as +180.
        Assert.Equal(expected, Vector3.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), Vector3.Up), 3);
    }

    [Fact]
    public void Normalising_a_vector_too_short_to_have_a_direction_gives_zero()
    {
        // A length of 0.0000001 counts as zero, which avoids dividing by almost nothing.
        Assert.Equal(Vector3.Zero, new Vector3(1e-7f, 0f, 0f).Normalized);
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized);
        // The length is 5, so 3 and 4 become 0.6 and 0.8.
        AssertClose(new Vector3(0.6f, 0f, 0.8f), new Vector3(3f, 0f, 4f).Normalized);
    }

    [Fact]
    public void Look_rotation_faces_the_direction()
    {
        var rotation = Quaternion.LookRotation(new Vector3(1f, 0f, 1f));
        Assert.Equal(45f, rotation.EulerAngles.y, 3);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
