namespace Yardling.Game.World;

/// <summary>Where the fade overlay stands: dark, clear, or on its way to one of them.</summary>
public enum DarknesState
{
    /// <summary>Not registered yet.</summary>
    Unknown = 0,
    Full = 1,
    Clear = 2,
    FadingUp = 3,
    FadingDown = 4,
}
