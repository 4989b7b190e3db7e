/*
 * Compares points and routes by distance against one shared tolerance and prints both sides on
 * failure, so small rounding differences do not fail a test.
 */
using Yardling.Engine.Mathematics;

namespace Yardling.Game.Tests.World;

internal static class PointAssert
{
    private const float Tolerance = 1e-4f;

    public static void Near(Vector3 expected, Vector3 actual)
    {
        if (Vector3.Distance(expected, actual) > Tolerance)
        {
            Assert.Fail($"expected {Text(expected)} but was {Text(actual)}");
        }
    }

    public static void Route(IReadOnlyList<Vector3> expected, IReadOnlyList<Vector3>? actual)
    {
        Assert.NotNull(actual);
        // The counts come first because Zip stops at the shorter list: a route lacking its last
        // point would otherwise pass.
        var same = expected.Count == actual.Count && expected.Zip(actual).All(pair => Vector3.Distance(pair.First, pair.Second) <= Tolerance);
        if (!same)
        {
            Assert.Fail($"expected route [{string.Join("; ", expected.Select(Text))}] but was [{string.Join("; ", actual.Select(Text))}]");
        }
    }

    private static string Text(Vector3 p) => FormattableString.Invariant($"({p.x:0.####}, {p.y:0.####}, {p.z:0.####})");
}
