using System.Globalization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Tables;

/// <summary>
/// Reads the dialog table. A dialog begins with "= id : question key"; each answer follows on its
/// own line, "key [-> next dialog] result [after seconds]", with the result one of success, fail,
/// none or buy, and "(buy)" for the key of a buy answer, which has none.
/// </summary>
public static class DialogTableFile
{
    private static readonly Dictionary<string, short> Results = new(StringComparer.Ordinal)
    {
        ["success"] = 1,
        ["fail"] = -1,
        ["none"] = 0,
        ["buy"] = -2,
    };

    public static List<RecordDialog> Parse(string text, string fileName)
    {
        var dialogs = new List<RecordDialog>();
        foreach (var (number, line) in EmbeddedTable.ContentLines(text))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "=")
            {
                if (words.Length != 4 || words[2] != ":")
                {
                    throw EmbeddedTable.Error(fileName, number, "a dialog is written \"= id : question key\"");
                }

                dialogs.Add(new RecordDialog { id = words[1], text_key = words[3], answers = [] });
                continue;
            }

            if (dialogs.Count == 0)
            {
                throw EmbeddedTable.Error(fileName, number, "an answer comes before the first dialog");
            }

            dialogs[^1].answers!.Add(Answer(words) ?? throw EmbeddedTable.Error(fileName, number, "an answer is written \"key [-> next] success|fail|none|buy [after seconds]\""));
        }

        return dialogs;
    }

    private static RecordDialogAnswer? Answer(string[] words)
    {
        var answer = new RecordDialogAnswer { text_key = words[0] == "(buy)" ? null : words[0] };
        var at = 1;
        if (at + 1 < words.Length && words[at] == "->")
        {
            answer.next_dialog_id = words[at + 1];
            at += 2;
        }

        if (at >= words.Length || !Results.TryGetValue(words[at], out answer.result))
        {
            return null;
        }

        at++;
        if (at + 1 < words.Length && words[at] == "after"
            && float.TryParse(words[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out answer.delay))
        {
            at += 2;
        }

        return at == words.Length ? answer : null;
    }
}
