/*
 * Describes one material of a drawn renderer.
 */
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// Two are equal when colour and texture both match.
/// </summary>
public sealed record MaterialSnapshot(Color Color, string? Texture);
