/*
 * Builds the task list in one forward pass, in table order. Parse handles the lines, Condition
 * splits the text after a line's first colon into parts, and Tools pairs up the words of a "holds"
 * part. Both helpers return null for malformed text, and Parse turns that into an error carrying
 * the file name and line number. A condition line belongs to the task begun last, so its header
 * must come before it.
 */
using System.Globalization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Tables;

/// <summary>
/// Reads the task table. A task begins with "= id : title key"; its conditions follow as "start:",
/// "complete:" and "forced:" lines, each made of parts joined by ";": "done ids", "failed ids",
/// "open locations", "holds tool count ...".
/// </summary>
public static class TaskTableFile
{
    public static List<RecordTask> Parse(string text, string fileName)
    {
        var tasks = new List<RecordTask>();
        foreach (var (number, line) in EmbeddedTable.ContentLines(text))
        {
            // ContentLines strips only the end of a line, so this is what lets a header or
            // condition be indented.
            var trimmed = line.Trim();
            if (trimmed.StartsWith('='))
            {
                var words = trimmed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The equals sign and the colon must stand as separate words: "= t1 : key" gives
                // four, while "=t1: key" gives two and is rejected.
                if (words.Length != 4 || words[2] != ":")
                {
                    throw EmbeddedTable.Error(fileName, number, "a task is written \"= id : title key\"");
                }

                tasks.Add(new RecordTask { id = words[1], title_key = words[3] });
                continue;
            }

            if (tasks.Count == 0)
            {
                throw EmbeddedTable.Error(fileName, number, "a condition comes before the first task");
            }

            var colon = trimmed.IndexOf(':', StringComparison.Ordinal);
            // A line without a colon yields null here and throws below, so the slice in the switch
            // never sees a negative index.
            var condition = colon < 0 ? null : Condition(trimmed[(colon + 1)..]);
            if (condition is null)
            {
                throw EmbeddedTable.Error(fileName, number, "a condition is made of \"done\", \"failed\", \"open\" or \"holds\" parts joined by \";\"");
            }

            var task = tasks[^1];
            // Each guard admits a condition once per task; a repeated line falls to the default
            // case, just as an unknown name does.
            switch (trimmed[..colon].Trim())
            {
                case "start" when task.required_to_start is null:
                    task.required_to_start = condition;
                    break;
                case "complete" when task.required_to_complete is null:
                    task.required_to_complete = condition;
                    break;
                case "forced" when task.forced_to_complete is null:
                    task.forced_to_complete = condition;
                    break;
                default:
                    throw EmbeddedTable.Error(fileName, number, "a task has one start, one complete and one forced line at most");
            }
        }

        return tasks;
    }

    private static RecordTasksRequirements? Condition(string text)
    {
        var condition = new RecordTasksRequirements();
        foreach (var part in text.Split(';'))
        {
            var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A part needs a keyword and at least one word after it, so a trailing ";" leaves an
            // empty part that rejects the whole line.
            if (words.Length < 2)
            {
                return null;
            }

            var ids = words[1..].ToList();
            switch (words[0])
            {
                case "done" when condition.actions_done is null:
                    condition.actions_done = ids;
                    break;
                case "failed" when condition.actions_failed is null:
                    condition.actions_failed = ids;
                    break;
                case "open" when condition.locations_open is null:
                    condition.locations_open = ids;
                    break;
                // Tools reads words two at a time without a bounds check, so an odd count must not
                // reach it.
                case "holds" when condition.tools is null && ids.Count % 2 == 0:
                    condition.tools = Tools(ids);
                    if (condition.tools is null)
                    {
                        return null;
                    }

                    break;
                default:
                    return null;
            }
        }

        return condition;
    }

    private static Dictionary<ToolType, int>? Tools(List<string> pairs)
    {
        var tools = new Dictionary<ToolType, int>();
        for (var i = 0; i < pairs.Count; i += 2)
        {
            // TryParse also accepts numeric text, so IsDefined refuses numbers that match no tool.
            // NumberStyles.None allows digits only, which rules out signs and spaces, and TryAdd
            // fails when a tool is listed twice.
            if (!Enum.TryParse<ToolType>(pairs[i], ignoreCase: false, out var tool) || !Enum.IsDefined(tool)
                || !int.TryParse(pairs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || !tools.TryAdd(tool, count))
            {
                return null;
            }
        }

        return tools;
    }
}
