/*
 * Runs the text export for one frame inside a store game and compares the written file with the
 * localization rows, with and without keys. File name and mode are set before that frame, and the
 * expected entries are rebuilt from the same rows.
 */
using Yardling.Engine.Core;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

[Collection(TestCollections.EngineState)]
public sealed class TmpTextsExportTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_export_writes_every_russian_text_with_or_without_its_key_once_the_strings_are_ready(bool textsOnly)
    {
        using var store = new StoreGame();
        var path = Path.Combine(store.Harness.DataFolder, "localization-ru.txt");
        var export = new GameObject("export").AddComponent<TmpTextsExport>();
        export.fileName = path;
        export.textsOnly = textsOnly;

        store.Harness.RunFrame();

        var rows = RecordLocalization.GetAll()!;
        var text = File.ReadAllText(store.Harness.WrittenFile(path));
        string Entry(StringLocalized row) => (textsOnly ? string.Empty : "[" + row.key + "]\n") + row.ru + "\n";
        Assert.StartsWith(Entry(rows[0]) + Entry(rows[1]), text, StringComparison.Ordinal);
        Assert.EndsWith(Entry(rows[^2]) + Entry(rows[^1]), text, StringComparison.Ordinal);
        // Splitting on the characters that close a key line gives one piece more than there are
        // keys: 3 keys make 4 pieces, and text-only mode must leave a single piece.
        Assert.Equal(textsOnly ? 0 : rows.Count, text.Split("]\n").Length - 1);
        Assert.True(store.Harness.LogContains(path + " saved"));
    }
}
