namespace Yardling.Game.Core.Records;

/// <summary>The language of every text; saved by member name.</summary>
public enum Language
{
    Unknown = 0,
    Russian = 1,
    English = 2,
}
