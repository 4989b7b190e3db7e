using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>A development line of the development view.</summary>
public sealed record LineSnapshot(Vector3 From, Vector3 To, Color Color);
