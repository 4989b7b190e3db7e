namespace Yardling.Testing;

public static class TestCollections
{
    /// <summary>Tests that use the engine or the game's static state run one at a time in this collection.</summary>
    public const string EngineState = "Engine and game state";
}
