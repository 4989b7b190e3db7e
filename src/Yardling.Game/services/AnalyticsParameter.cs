namespace Yardling.Game.Services;

/// <summary>One named text field of an event of the checked analytics library.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);
