using Yardling.Engine.Mathematics;
using Yardling.Game.MiniGames;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>How a player judges the knife's marker: the share of the disc he would hold were the knife thrown now.</summary>
internal static class KnifeSight
{
    /// <summary>The player's share after a throw now, worked out on a copy of the board, as he sees the marker's line cut it.</summary>
    public static float ShareAfterThrow(MiniGameKnife game, KnifeRange copy)
    {
        var marker = game.knifeMarker!.Transform;
        var (_, _, success, cut) = game.knifeRange!.SliceResult(marker.Position, marker.Forward, false);
        if (!success)
        {
            return 0f;
        }

        copy.data = cut;
        return copy.PerimeterSquare(true) / (copy.R * copy.R * Mathf.Pi);
    }
}
