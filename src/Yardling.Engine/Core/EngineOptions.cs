using Yardling.Engine.Platform;

namespace Yardling.Engine.Core;

/// <summary>How a new runtime starts: its seed, its folders, its platform.</summary>
public sealed class EngineOptions
{
    public int RandomSeed { get; init; } = 0x5EED;

    /// <summary>The application's name, used for its default data folder.</summary>
    public string ApplicationName { get; init; } = "Game";

    /// <summary>Where the game keeps its files; a per-user folder named after the application when not given.</summary>
    public string? PersistentDataPath { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    public int ScreenWidth { get; init; } = 1024;

    public int ScreenHeight { get; init; } = 768;
}
