using Yardling.Game.Core.Records;

namespace Yardling.Game.Tables;

/// <summary>
/// The dialog table: every conversation of the story, read from "tables/dialogs.txt" before the
/// first lookup. A dialog is one question with its answers; an answer ends the conversation with a
/// result or leads to the next dialog of a chain. Lookups return the first match in table order.
/// </summary>
public static class Dialogs
{
    public const string ResourcePath = "tables/dialogs.txt";

    public static readonly List<RecordDialog> dialogs = DialogTableFile.Parse(EmbeddedTable.ReadText(ResourcePath), ResourcePath);

    public static RecordDialog? GetDialog(string dialog_id) => dialogs.Find(d => d.id == dialog_id);

    /// <summary>
    /// The first dialog of the chain that holds the given one: steps back through the first dialog,
    /// in table order, with an answer that leads to the current one, until none does.
    /// </summary>
    public static RecordDialog? GetDialogRoot(string dialog_id)
    {
        var current = dialog_id;
        while (dialogs.Find(d => d.answers?.Exists(a => a.next_dialog_id == current) == true) is { } previous)
        {
            current = previous.id!;
        }

        return GetDialog(current);
    }
}
