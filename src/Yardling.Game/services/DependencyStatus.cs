namespace Yardling.Game.Services;

/// <summary>The answer of the checked analytics library's dependency check.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableMissing = 1,
    UnavailableOther = 2,
}
