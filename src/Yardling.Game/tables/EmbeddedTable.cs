using System.Text;

namespace Yardling.Game.Tables;

/// <summary>Reads a content table packaged in the game's assembly under its path ("tables/actions.txt").</summary>
internal static class EmbeddedTable
{
    public static string ReadText(string path)
    {
        using var stream = typeof(EmbeddedTable).Assembly.GetManifestResourceStream(path)
            ?? throw new FileNotFoundException($"the game has no embedded table {path}");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>The lines of a table with their numbers, comments ("#") and blank lines left out.</summary>
    public static IEnumerable<(int Number, string Text)> ContentLines(string text)
    {
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r', ' ', '\t');
            if (line.Length > 0 && line.TrimStart()[0] != '#')
            {
                yield return (number, line);
            }
        }
    }

    public static FormatException Error(string fileName, int line, string message) => new($"{fileName}:{line}: {message}");
}
