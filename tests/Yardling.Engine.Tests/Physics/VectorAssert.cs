using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Tests.Physics;

internal static class VectorAssert
{
    /// <summary>Fails, with both vectors in full, when they lie further apart than the tolerance.</summary>
    public static void Close(Vector3 expected, Vector3 actual, float tolerance)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"expected {Exact(expected)}, got {Exact(actual)}");
        }
    }

    private static string Exact(Vector3 v) => FormattableString.Invariant($"({v.x:R}, {v.y:R}, {v.z:R})");
}
