using Yardling.Engine.Mathematics;
using Yardling.Game.MiniGames;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>How a finger turns the telephone's dial to dial one digit.</summary>
internal static class PhoneDialTurn
{
    /// <summary>The finger's way round the dial: from the digit's hole to just past the stop, or further by the extra degrees, in steps of 5 degrees.</summary>
    public static List<Vector2> Path(MiniGamePhoneDisk dial, int digit, float extra = 0f)
    {
        var hole = digit == 0 ? 10 : digit;
        var centre = MiniGameStage.Centre(dial.GameObject);
        var start = -40f + 96f + (25f * (hole - 1));
        var turn = 85f + (25f * (hole - 1)) + extra + 5f;
        var steps = (int)MathF.Ceiling(turn / 5f);
        return [.. Enumerable.Range(0, steps + 1).Select(i =>
        {
            var angle = (start - (turn * i / steps)) * Mathf.Deg2Rad;
            return centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 140f);
        })];
    }
}
