namespace Yardling.Game.World;

/// <summary>Who asks for a location switch, which decides what becomes of a switch already under way.</summary>
internal enum SwitchKind
{
    /// <summary>A portal, the clock or the console: refused while another switch is under way.</summary>
    Request,

    /// <summary>An action's gate the player has earned: never lost to a switch under way.</summary>
    Gate,

    /// <summary>The restart's switch to the first location: it replaces whatever was under way.</summary>
    Restart,
}
