using Yardling.Engine.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>
/// What a picture of the interface shows, in the player's language: the string named
/// "txt-name-" plus the picture's own name ("txt-name-tool-vodka" for "tools/tool-vodka"), the
/// same rows that name the tools. A front end without the picture's art shows these words, so a
/// player never reads a file name.
/// </summary>
public static class PictureWords
{
    private const string KeyPrefix = "txt-name-";

    private static readonly Dictionary<string, string?> known = new(StringComparer.Ordinal);
    private static Language knownLanguage;
    private static List<StringLocalized>? knownTable;

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        known.Clear();
        knownTable = null;
    }

    /// <summary>The string key that names a picture of this name (a path or a bare name).</summary>
    public static string KeyOf(string pictureName) => KeyPrefix + pictureName[(pictureName.LastIndexOf('/') + 1)..];

    /// <summary>
    /// The picture's name in the player's language; none when no string names it. Looked up once a
    /// picture for each language and strings table, as the interface asks every frame.
    /// </summary>
    public static string? Of(string pictureName)
    {
        var table = RecordLocalization.GetAll();
        if (knownLanguage != Account.language || !ReferenceEquals(knownTable, table))
        {
            known.Clear();
            knownLanguage = Account.language;
            knownTable = table;
        }

        if (!known.TryGetValue(pictureName, out var words))
        {
            var key = KeyOf(pictureName);
            var row = RecordLocalization.GetStringLoc(key, table) ?? RecordLocalization.GetStringLoc(key, RecordLocalization.strsHardcoded);
            words = row?.getString() is { Length: > 0 } text ? text : null;
            known[pictureName] = words;
        }

        return words;
    }
}
