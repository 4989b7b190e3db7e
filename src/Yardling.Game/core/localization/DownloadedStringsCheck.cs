using System.Globalization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Core.Localization;

/// <summary>
/// Whether a downloaded strings table may replace the texts the player has: it must keep what the
/// game's own table promises. Every row with a key has a Russian text, no text holds the mark a
/// decoder leaves for bytes it could not read ("\uFFFD"), and the table is within a size the
/// interface can lay out in a frame. A table that breaks one of them is a server's mistake, and
/// the good texts stay. A row without a key is kept like any other and found by its English text;
/// a key the table lacks keeps its cached or built-in text, so a short table is taken too.
/// </summary>
internal static class DownloadedStringsCheck
{
    /// <summary>The most characters one text may have; the longest of the game is a few hundred.</summary>
    public const int MaxTextCharacters = 8_000;

    /// <summary>The most characters all texts together may have; the game's own are about 104,000.</summary>
    public const int MaxTableCharacters = 2_000_000;

    /// <summary>
    /// The bytes of the strings file a character of its texts may come to. The game's own file
    /// comes to 3.33 (348,583 bytes for 104,702 characters: each row's key and tags take about
    /// 120 bytes, a Russian letter two), and to 3.72 were every English text in Cyrillic too; four
    /// leave room, so a table shaped like the game's is refused for its characters, not its bytes.
    /// </summary>
    public const int MaxBytesPerCharacter = 4;

    /// <summary>
    /// The longest strings file downloaded, in bytes (8,000,000): what the characters' bound
    /// above comes to in a file shaped like the game's. A longer body is refused as it arrives,
    /// before the game spends a frame reading it.
    /// </summary>
    public const long MaxDownloadBytes = (long)MaxTableCharacters * MaxBytesPerCharacter;

    private const char ReplacementCharacter = '\uFFFD';

    /// <summary>Why the table cannot be taken; none when it can.</summary>
    public static string? Problem(List<StringLocalized> downloaded)
    {
        long characters = 0;
        // A row left empty (nil) is no row; the texts of its key stay as they are.
        foreach (var row in downloaded.Where(row => row is not null))
        {
            var key = Name(row);
            // Only the rows with a key are the game's own texts; a row without one is kept as it came.
            if (!string.IsNullOrEmpty(row.key) && string.IsNullOrWhiteSpace(row.ru))
            {
                return "the row " + key + " has no Russian text";
            }

            foreach (var text in (string?[])[row.ru, row.en])
            {
                if (text is null)
                {
                    continue;
                }

                if (text.Contains(ReplacementCharacter, StringComparison.Ordinal))
                {
                    return "the row " + key + " holds characters that could not be read";
                }

                if (text.Length > MaxTextCharacters)
                {
                    return "the row " + key + " is longer than " + MaxTextCharacters.ToString(CultureInfo.InvariantCulture) + " characters";
                }

                characters += text.Length;
            }
        }

        return characters > MaxTableCharacters
            ? "its texts are longer than " + MaxTableCharacters.ToString(CultureInfo.InvariantCulture) + " characters in all"
            : null;
    }

    /// <summary>How the log names a row: by its key, or, without one, by its English text.</summary>
    private static string Name(StringLocalized row) =>
        string.IsNullOrEmpty(row.key) ? "without a key \"" + row.en + "\"" : row.key;
}
