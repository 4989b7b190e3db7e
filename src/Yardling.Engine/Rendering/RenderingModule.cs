using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>The render state of one engine that belongs to no object: fog, ambient light and the development lines.</summary>
public sealed class RenderingModule : EngineModule
{
    private readonly List<DebugLine> lines = [];

    public RenderEnvironment Environment { get; } = new();

    /// <summary>The development lines on show, oldest first.</summary>
    public IReadOnlyList<DebugLine> Lines => lines;

    internal void AddLine(Vector3 from, Vector3 to, Color color, float seconds)
    {
        var clock = Runtime.Clock;
        lines.Add(new DebugLine(from, to, color, clock.GameTimeExact + Math.Max(0f, seconds), clock.FrameCount));
    }

    protected internal override void OnFrameStart()
    {
        var clock = Runtime.Clock;
        lines.RemoveAll(line => line.DrawnInFrame < clock.FrameCount && clock.GameTimeExact >= line.ExpiresAt);
    }
}
