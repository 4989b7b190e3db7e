using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>Development lines, seen only in the development view; they carry no game behaviour.</summary>
public static class DebugDraw
{
    /// <summary>A line shown for this many seconds of game time; 0 shows it for the current frame only.</summary>
    public static void Line(Vector3 from, Vector3 to, Color color, float seconds = 0f) =>
        Runtime.Current.Module<RenderingModule>().AddLine(from, to, color, seconds);

    public static void Line(Vector3 from, Vector3 to) => Line(from, to, Color.White);
}
