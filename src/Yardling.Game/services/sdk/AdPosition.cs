namespace Yardling.Game.Services.Sdk;

/// <summary>Where a network banner sits on the screen.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
}
