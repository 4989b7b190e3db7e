using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>A development line, shown in the development view from the frame it was drawn until it expires.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double ExpiresAt, int DrawnInFrame);
