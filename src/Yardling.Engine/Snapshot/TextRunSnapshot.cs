using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>A stretch of a text line drawn in one colour.</summary>
public sealed record TextRunSnapshot(string Text, Color Color);
