using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.MiniGames;

/// <summary>
/// The bread shelves: loaves come on trays and the player drags each onto the shelf of its kind
/// until every shelf place is filled. The play runs in the game's interface; the game cannot be
/// lost, and has no give-up.
/// </summary>
public class MiniGameBread : MiniGame
{
    public MiniGameBreadUI? _ui;

    /// <summary>The play on the game's interface, looked up on first use.</summary>
    public MiniGameBreadUI? ui => _ui ??= gameInterface.Live()?.GetComponent<MiniGameBreadUI>();

    public override void OnPlay()
    {
        isPlaying = true;
        ui?.StartGame(GameOver);
    }

    public void GameOver(bool win)
    {
        Log.Info("win=" + (win ? "True" : "False"));
        Finish(win ? 1 : 0);
    }
}
