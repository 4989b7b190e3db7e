using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>Four screen points: lower-left, upper-left, upper-right, lower-right.</summary>
public readonly record struct ScreenQuad(Vector2 LowerLeft, Vector2 UpperLeft, Vector2 UpperRight, Vector2 LowerRight);
