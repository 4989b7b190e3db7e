namespace Yardling.Game.Core.Records;

/// <summary>The three currencies of <see cref="Money"/>.</summary>
public enum Currency
{
    Unknown = 0,
    Real = 1,
    Ingame = 2,
    Special = 3,
}
