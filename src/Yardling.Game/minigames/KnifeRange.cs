using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;

namespace Yardling.Game.MiniGames;

/// <summary>
/// The board of the knife game: a disc of radius <see cref="R"/> flat on the ground around the
/// object's position, split by a border polyline between two points of the circle into the
/// player's territory (<c>mine</c> true) and the computer's. It builds a side's outline, tests
/// points against it, measures its area, finds where a knife line crosses it, and cuts a side
/// with a knife line, handing the piece cut off to the other side.
/// <para>
/// A point at angle a lies at centre + (R cos a, 0, -R sin a). For a side S, its arc runs from
/// angle A with growing angle to angle B (the player's side: A = a_from, B = a_to; the computer's
/// the other way round), and its border walk runs from Point(B) along the border to Point(A).
/// Crossings are worked out in the ground plane with a hair of tolerance at the segments' ends, so
/// a border edge that runs along an axis (as the first split's chord does) is never missed through
/// rounding.
/// </para>
/// </summary>
public class KnifeRange : Behaviour
{
    public const float TwoPi = 6.2831855f;

    private const float ArcStep = 0.1f;
    private const float ChordStep = 0.01f;
    private const float ScanStep = 0.01f;
    private const float KnifeReach = 2.1f;
    private const float SameSquaredDistance = 1e-10f;
    private const float EndTolerance = 1e-6f;

    private static readonly Color Magenta = new(1f, 0f, 1f, 1f);
    private static readonly Color Cyan = new(0f, 1f, 1f, 1f);

    /// <summary>The disc's radius.</summary>
    public float R = 1f;

    /// <summary>Draws the two outlines; optional.</summary>
    public KnifeRangeVisual? visual;

    public KnifeRangeData? data;

    public KnifeRangeData? Data => data;

    private Vector3 Centre => Transform.Position;

    public static float RadToGrad(float a) => a * 180f / Mathf.Pi;

    public void Set(KnifeRangeData newData)
    {
        Log.Info(newData.ToString());
        data = newData;
    }

    /// <summary>The side's pair (B, A): where its border walk starts and ends, A raised by a turn when below B.</summary>
    public (float From, float To) GetFromToAngles(bool mine)
    {
        var (start, end) = ArcAngles(mine);
        return (end, end > start ? start + TwoPi : start);
    }

    public Vector3 Point(float a) => Centre + new Vector3(R * MathF.Cos(a), 0f, -R * MathF.Sin(a));

    /// <summary>Samples of the arc every 0.1 radian from one angle up to the other, which is raised by a turn when below; the end itself is not added.</summary>
    public List<Vector3> LinesArc(float a_from, float a_to)
    {
        var end = a_to < a_from ? a_to + TwoPi : a_to;
        var samples = new List<Vector3>();
        for (var a = a_from; a <= end; a += ArcStep)
        {
            samples.Add(Point(a));
        }

        return samples;
    }

    /// <summary>The side's outline, read as a closed polygon: the border's inner points in the side's walk order, then its own arc.</summary>
    public List<Vector3> Perimeter(bool mine, bool with_arc)
    {
        var outline = new List<Vector3>(data?.points ?? []);
        if (!mine)
        {
            outline.Reverse();
        }

        if (with_arc)
        {
            var (walkStart, walkEnd) = GetFromToAngles(mine);
            outline.AddRange(LinesArc(walkEnd, walkStart));
        }

        return outline;
    }

    /// <summary>The side's border walk with both ends: from Point(B) through the border's points to Point(A).</summary>
    public List<Vector3> Line(bool mine)
    {
        var (walkStart, walkEnd) = GetFromToAngles(mine);
        var walk = Perimeter(mine, false);
        walk.Insert(0, Point(walkStart));
        walk.Add(Point(walkEnd));
        return walk;
    }

    public float PerimeterLength(bool mine)
    {
        var outline = Perimeter(mine, true);
        var length = 0f;
        for (var i = 1; i < outline.Count; i++)
        {
            length += Vector3.Distance(outline[i - 1], outline[i]);
        }

        return length;
    }

    /// <summary>
    /// The side's area in square world units, scanned in lines 0.01 apart across the disc. Where
    /// a line crosses the outline more than twice (a cut territory is not convex) the crossings
    /// are taken in order along the line and paired off, so every span inside the side counts.
    /// </summary>
    public float PerimeterSquare(bool mine)
    {
        var outline = Perimeter(mine, true);
        if (outline.Count > 0)
        {
            outline.Add(outline[0]);
        }

        var reach = 1.01f * R;
        if (reach <= -reach)
        {
            return 0f;
        }

        var area = 0f;
        var y = -reach;
        do
        {
            var from = Centre + new Vector3(reach, 0f, y);
            var to = Centre + new Vector3(-reach, 0f, y);
            DebugDraw.Line(from, to, Magenta);
            area += ScanLineSpans(from, to, outline) * ScanStep;
            y += ScanStep;
        }
        while (y < reach);

        return area;
    }

    /// <summary>Even-odd test: whether a ray along +x from the point crosses the closed polygon an odd number of times.</summary>
    public bool IsInside(Vector3 pos, List<Vector3> dots)
    {
        var rayEnd = pos + new Vector3(2f * R, 0f, 0f);
        var crossed = 0;
        for (var i = 0; i < dots.Count; i++)
        {
            if (Crossing(pos, rayEnd, dots[i], dots[(i + 1) % dots.Count]).Found)
            {
                crossed++;
            }
        }

        return crossed % 2 == 1;
    }

    /// <summary>The start angle of the first 0.01-radian chord of the arc from one angle to the other that the segment crosses.</summary>
    public (float Angle, bool Found) CrossArc(Vector3 p11, Vector3 p12, float a_from, float a_to)
    {
        var end = a_to - ChordStep < a_from ? a_to + TwoPi : a_to;
        var limit = end - ChordStep;
        for (var a = a_from; a <= limit; a += ChordStep)
        {
            if (Crossing(p11, p12, Point(a), Point(a + ChordStep)).Found)
            {
                return (a, true);
            }
        }

        return (-1f, false);
    }

    /// <summary>The arc crossings of the knife line behind the point (its end at a_from) and ahead of it (its end at a_to), in that order; none when there is neither.</summary>
    public List<KnifeCrossing>? CrossesArc(Vector3 point, Vector3 dir, float a_from, float a_to)
    {
        var reach = dir.Normalized * (R * KnifeReach);
        var found = new List<KnifeCrossing>();
        var behind = CrossArc(point, point - reach, a_from, a_to);
        if (behind.Found)
        {
            found.Add(new KnifeCrossing(Point(behind.Angle), behind.Angle, Point(a_from), true));
        }

        var ahead = CrossArc(point, point + reach, a_from, a_to);
        if (ahead.Found)
        {
            found.Add(new KnifeCrossing(Point(ahead.Angle), ahead.Angle, Point(a_to), true));
        }

        DrawCrossings(found);
        return found.Count > 0 ? found : null;
    }

    /// <summary>
    /// The crossings of a segment with the edges of a polyline, in edge order; none when there are
    /// none. A segment that passes through a vertex meets both of its edges there (the ends are
    /// tolerant); it counts once, on the edge that ends at the vertex, or a cut would take the
    /// vertex twice. One that only touches a vertex, both edges on one side, meets both.
    /// </summary>
    public List<KnifeCrossing>? CrossesLinePoints(Vector3 p11, Vector3 p12, List<Vector3> dots)
    {
        if (dots.Count < 2)
        {
            Log.Info("not enough dots: count=" + dots.Count.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        var found = new List<KnifeCrossing>();
        for (var i = 0; i < dots.Count - 1; i++)
        {
            var (crossing, isCrossed) = Crossing(p11, p12, dots[i], dots[i + 1]);
            if (isCrossed && !PassesThroughCountedVertex(p11, p12, dots, i, crossing, found))
            {
                found.Add(new KnifeCrossing(crossing, -1f, dots[i], false));
            }
        }

        DrawCrossings(found);
        return found.Count > 0 ? found : null;
    }

    /// <summary>The crossings of the knife line, reaching 2.1 R to each side of the point, with a polyline.</summary>
    public List<KnifeCrossing>? CrossesLine(Vector3 point, Vector3 dir, List<Vector3> dots)
    {
        var reach = dir.Normalized * (R * KnifeReach);
        return CrossesLinePoints(point - reach, point + reach, dots);
    }

    /// <summary>
    /// The cut of a side by the knife line through the point, not stored. Between the two
    /// crossings nearest the point on either side, the side's border gives way to the knife's
    /// chord; a crossing on the arc moves that end of the arc to it. Fails for a point outside the
    /// side and for a line that does not cross the border.
    /// </summary>
    public (Vector3 Cross1, Vector3 Cross2, bool Success, KnifeRangeData? Data) SliceResult(Vector3 point, Vector3 dir, bool mine)
    {
        if (!IsInside(point, Perimeter(mine, true)))
        {
            Log.Info("outside");
            return (Vector3.Zero, Vector3.Zero, false, null);
        }

        var (arcStart, arcEnd) = ArcAngles(mine);
        var arcCrossings = CrossesArc(point, dir, arcStart, arcEnd) ?? [];
        var walk = Line(mine);
        var crossings = new List<KnifeCrossing>(arcCrossings);
        crossings.AddRange(CrossesLine(point, dir, walk) ?? []);
        if (crossings.Count < 2 || crossings.TrueForAll(c => c.isArc))
        {
            Log.Info("not enougth crosses: " + crossings.Count.ToString(CultureInfo.InvariantCulture));
            return (Vector3.Zero, Vector3.Zero, false, null);
        }

        var (first, second) = NearestOnEachSide(point, crossings);
        DebugDraw.Line(Centre, first.point, Magenta);
        DebugDraw.Line(Centre, second.point, Magenta);

        var result = new List<Vector3>();
        var skip = false;
        for (var i = 0; i < walk.Count; i++)
        {
            var vertex = walk[i];
            var atEnd = i == 0 || i == walk.Count - 1;
            if (!skip && !atEnd)
            {
                AddPoint(result, vertex);
            }

            var startsFirst = Same(vertex, first.edgeStart);
            var startsSecond = Same(vertex, second.edgeStart);
            if (!startsFirst && !startsSecond)
            {
                continue;
            }

            AddCrossing(startsFirst ? first : second, i, walk.Count, result, ref arcStart, ref arcEnd);
            if (startsFirst && startsSecond)
            {
                AddCrossing(second, i, walk.Count, result, ref arcStart, ref arcEnd);
            }
            else
            {
                skip = !skip;
            }
        }

        if (arcCrossings.Count > 0)
        {
            Log.Info("points before: " + Count(result) + " on arc=" + Count(arcCrossings));
            foreach (var arcCrossing in arcCrossings)
            {
                var at = result.FindIndex(p => p == arcCrossing.point);
                if (at >= 0)
                {
                    result.RemoveAt(at);
                }
            }

            Log.Info("points after: " + Count(result));
        }

        if (!mine)
        {
            result.Reverse();
        }

        var cut = mine
            ? new KnifeRangeData { a_from = arcStart, a_to = arcEnd, points = result }
            : new KnifeRangeData { a_from = arcEnd, a_to = arcStart, points = result };
        return (first.point, second.point, true, cut);
    }

    /// <summary>Cuts the side and, when the cut works, keeps the new split; returns the two crossings used.</summary>
    public (Vector3 Cross1, Vector3 Cross2, bool Success) Slice(Vector3 point, Vector3 dir, bool mine)
    {
        var (cross1, cross2, success, cut) = SliceResult(point, dir, mine);
        if (success)
        {
            data = cut;
        }

        return (cross1, cross2, success);
    }

    /// <summary>Draws the outlines: as development lines, or through the visual (the computer's open arc, then the player's closed outline).</summary>
    public void Redraw(bool debug)
    {
        if (debug)
        {
            DrawPath(Perimeter(false, true), Color.Blue);
            DrawPath(Perimeter(true, true), Color.Green);
            return;
        }

        if (visual.Live() is not { } drawer || data is null)
        {
            return;
        }

        drawer.Redraw(LinesArc(data.a_to, data.a_from), false, false);
        drawer.Redraw(Perimeter(true, true), true, true);
    }

    public static void DrawPath(List<Vector3> dots, Color color)
    {
        for (var i = 0; i < dots.Count; i++)
        {
            DebugDraw.Line(dots[i], dots[(i + 1) % dots.Count], color);
        }
    }

    public static void DrawLine(Vector3 p_from, Vector3 p_to, bool mine) => DebugDraw.Line(p_from, p_to, mine ? Color.Green : Cyan);

    public static void DrawLine(List<Vector3> points, bool mine)
    {
        for (var i = 1; i < points.Count; i++)
        {
            DrawLine(points[i - 1], points[i], mine);
        }
    }

    public void DrawArc(float a_from, float a_to, bool mine) => DrawLine(LinesArc(a_from, a_to), mine);

    private static string Count(System.Collections.ICollection list) => list.Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Where two segments cross in the ground plane, ends included: the point on the second
    /// segment, or not found for parallel segments and for segments that miss each other.
    /// </summary>
    private static (Vector3 Point, bool Found) Crossing(Vector3 p11, Vector3 p12, Vector3 p21, Vector3 p22)
    {
        var d1 = p12 - p11;
        var d2 = p22 - p21;
        var denominator = (d1.x * d2.z) - (d1.z * d2.x);
        if (denominator == 0f)
        {
            return (Vector3.Zero, false);
        }

        var offset = p21 - p11;
        var alongFirst = ((offset.x * d2.z) - (offset.z * d2.x)) / denominator;
        var alongSecond = ((offset.x * d1.z) - (offset.z * d1.x)) / denominator;
        var found = alongFirst is >= -EndTolerance and <= 1f + EndTolerance && alongSecond is >= -EndTolerance and <= 1f + EndTolerance;
        return (p21 + (d2 * alongSecond), found);
    }

    private static bool Same(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < SameSquaredDistance;

    /// <summary>Whether the crossing of edge i is at its start vertex, already found on edge i - 1, with the two edges on opposite sides of the segment.</summary>
    private static bool PassesThroughCountedVertex(Vector3 p11, Vector3 p12, List<Vector3> dots, int i, Vector3 crossing, List<KnifeCrossing> found)
    {
        if (i == 0 || found.Count == 0 || !Same(crossing, dots[i]) || !Same(found[^1].point, dots[i]))
        {
            return false;
        }

        return SideOf(p11, p12, dots[i - 1]) * SideOf(p11, p12, dots[i + 1]) < 0f;
    }

    /// <summary>Which side of the line through the segment a point lies on, in the ground plane: the sign of the cross product.</summary>
    private static float SideOf(Vector3 p11, Vector3 p12, Vector3 point)
    {
        var along = p12 - p11;
        var to = point - p11;
        return MathF.Sign((along.x * to.z) - (along.z * to.x));
    }

    /// <summary>Adds a point to a cut outline unless it is the point added last: a crossing at a vertex is that vertex.</summary>
    private static void AddPoint(List<Vector3> result, Vector3 point)
    {
        if (result.Count == 0 || !Same(result[^1], point))
        {
            result.Add(point);
        }
    }

    private static string Text(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.x:F1}, {p.y:F1}, {p.z:F1})");

    /// <summary>Where the side's arc starts (A) and ends (B), neither raised.</summary>
    private (float Start, float End) ArcAngles(bool mine)
    {
        var split = data ?? new KnifeRangeData();
        return mine ? (split.a_from, split.a_to) : (split.a_to, split.a_from);
    }

    /// <summary>The first crossing's side of the point and the other: on each, the crossing nearest the point.</summary>
    private static (KnifeCrossing First, KnifeCrossing Second) NearestOnEachSide(Vector3 point, List<KnifeCrossing> crossings)
    {
        if (crossings.Count == 2)
        {
            return (crossings[0], crossings[1]);
        }

        var first = crossings[0];
        var second = crossings[1];
        var side = (crossings[0].point - point).Normalized;
        var firstBest = float.MaxValue;
        var secondBest = float.MaxValue;
        foreach (var crossing in crossings)
        {
            var toCrossing = crossing.point - point;
            var distance = toCrossing.Magnitude;
            var direction = toCrossing.Normalized;
            if ((direction - side).Magnitude < (direction + side).Magnitude)
            {
                if (distance < firstBest)
                {
                    first = crossing;
                    firstBest = distance;
                }
            }
            else if (distance < secondBest)
            {
                second = crossing;
                secondBest = distance;
            }
        }

        return (first, second);
    }

    /// <summary>Puts a crossing into the cut outline; one on the arc at an end of the walk moves that end of the arc.</summary>
    private static void AddCrossing(KnifeCrossing crossing, int index, int count, List<Vector3> result, ref float arcStart, ref float arcEnd)
    {
        if (crossing.isArc && index == 0)
        {
            arcEnd = crossing.arcAngle;
        }
        else if (crossing.isArc && index == count - 1)
        {
            arcStart = crossing.arcAngle;
        }

        Log.Info("add cross: " + Text(crossing.point) + " isarc=" + (crossing.isArc ? "True" : "False"));
        AddPoint(result, crossing.point);
    }

    /// <summary>The summed lengths of the spans of a scan line inside the closed outline.</summary>
    private float ScanLineSpans(Vector3 from, Vector3 to, List<Vector3> outline)
    {
        var crossings = CrossesLinePoints(from, to, outline);
        if (crossings is null)
        {
            return 0f;
        }

        if (crossings.Count == 1)
        {
            Log.Warning(crossings.Count.ToString(CultureInfo.InvariantCulture));
            return 0f;
        }

        var along = crossings.Select(c => c.point).OrderBy(p => Vector3.Dot(p - from, to - from)).ToList();
        var spans = 0f;
        for (var i = 0; i + 1 < along.Count; i += 2)
        {
            DebugDraw.Line(along[i], along[i + 1], Color.Green);
            spans += Vector3.Distance(along[i], along[i + 1]);
        }

        return spans;
    }

    private void DrawCrossings(List<KnifeCrossing> crossings)
    {
        foreach (var crossing in crossings)
        {
            DebugDraw.Line(Centre, crossing.point, Color.Yellow);
        }
    }
}
