using System.Globalization;
using Yardling.Engine.Mathematics;

namespace Yardling.Game.MiniGames;

/// <summary>
/// One split of the knife board: the player's arc runs from <see cref="a_from"/> to
/// <see cref="a_to"/> (radians), and the border between the two territories runs through
/// <see cref="points"/> from the <see cref="a_to"/> end to the <see cref="a_from"/> end. A cut
/// makes a new split and never edits an old one.
/// </summary>
public sealed class KnifeRangeData
{
    public float a_from;
    public float a_to;
    public List<Vector3>? points;

    public override string ToString() =>
        "{a_from=" + a_from.ToString(CultureInfo.InvariantCulture)
        + ", a_to=" + a_to.ToString(CultureInfo.InvariantCulture)
        + ", points.count=" + (points?.Count ?? -1).ToString(CultureInfo.InvariantCulture);
}
