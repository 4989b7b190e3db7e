namespace Yardling.Game.UI;

/// <summary>The stamina bar's zones: too tired to walk far, enough to walk, enough to run.</summary>
public enum StaminaDisplayZone
{
    Red = 0,
    Walk = 1,
    Run = 2,
}
