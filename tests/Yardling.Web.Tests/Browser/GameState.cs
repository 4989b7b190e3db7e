using Yardling.Engine.Core;
using Yardling.Game;

namespace Yardling.Web.Tests.Browser;

/// <summary>The static state of the engine, the game and the fixture, put back to a fresh start between hosts.</summary>
internal static class GameState
{
    public static void Reset() => StaticState.ResetAll([typeof(Runtime).Assembly, typeof(GameEntry).Assembly, typeof(GameState).Assembly]);
}
