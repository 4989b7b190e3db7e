using System.Reflection;
using System.Text;

namespace Yardling.Game.Tables;

/// <summary>
/// Reads the game's text tables: UTF-8, one row per line, the key, the English text and the
/// Russian text separated by tabs. In a text, "\n" is a line break, "\t" a tab and "\\" a
/// backslash; an empty English column means the row has no English text. Blank lines and lines
/// starting with "#" are skipped.
/// </summary>
public static class StringRowsFile
{
    public static List<(string Key, string English, string Russian)> Parse(string text, string fileName)
    {
        var rows = new List<(string, string, string)>();
        var lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var columns = line.Split('\t');
            if (columns.Length != 3)
            {
                throw new FormatException($"{fileName}:{lineNumber}: a row has a key, an English and a Russian text separated by tabs");
            }

            try
            {
                rows.Add((columns[0], Unescape(columns[1]), Unescape(columns[2])));
            }
            catch (FormatException error)
            {
                throw new FormatException($"{fileName}:{lineNumber}: {error.Message}", error);
            }
        }

        return rows;
    }

    /// <summary>Reads a text table embedded in the game under "tables/...".</summary>
    public static List<(string Key, string English, string Russian)> ReadEmbedded(string path)
    {
        var assembly = typeof(StringRowsFile).Assembly;
        using var stream = assembly.GetManifestResourceStream(path)
            ?? throw new FileNotFoundException($"the game has no embedded table {path}");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Parse(reader.ReadToEnd(), path);
    }

    public static string Escape(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal)
            .Replace("\t", "\\t", StringComparison.Ordinal)
            .Replace("\n", "\\n", StringComparison.Ordinal);

    private static string Unescape(string text)
    {
        if (!text.Contains('\\', StringComparison.Ordinal))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 == text.Length)
            {
                result.Append(c);
                continue;
            }

            var next = text[++i];
            result.Append(next switch
            {
                'n' => '\n',
                't' => '\t',
                '\\' => '\\',
                _ => throw new FormatException($"unknown escape \\{next} in \"{text}\""),
            });
        }

        return result.ToString();
    }
}
