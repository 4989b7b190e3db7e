using Yardling.Engine.Mathematics;

namespace Yardling.Game.MiniGames;

/// <summary>
/// Where a knife line crosses a territory's outline: on a border edge (with the edge's start
/// vertex), or on the arc (with the start angle of the crossed chord and the arc's end that the
/// crossing replaces).
/// </summary>
public readonly record struct KnifeCrossing(Vector3 point, float arcAngle, Vector3 edgeStart, bool isArc);
