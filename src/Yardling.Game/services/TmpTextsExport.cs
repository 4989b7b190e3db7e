using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Services;

/// <summary>
/// Writes every Russian text of the string table to a text file, once the table is ready: each
/// text under its key in square brackets, or the texts alone. The file name is relative to the
/// working folder.
/// </summary>
public class TmpTextsExport : Behaviour
{
    public string fileName = "localization-ru.txt";

    /// <summary>Only the texts, without their keys.</summary>
    public bool textsOnly;

    private bool subscribed;

    /// <summary>Writes the rows' Russian texts to the file, replacing it.</summary>
    public void ExportTexts(List<StringLocalized>? rows)
    {
        Log.Info("ready");
        var text = new StringBuilder();
        foreach (var row in rows ?? [])
        {
            if (!textsOnly)
            {
                text.Append('[').Append(row.key).Append("]\n");
            }

            text.Append(row.ru).Append('\n');
        }

        File.WriteAllText(fileName, text.ToString());
        Log.Info(fileName + " saved");
    }

    protected override void Start()
    {
        if (RecordLocalization.IsReady)
        {
            ExportTexts(RecordLocalization.GetAll());
            return;
        }

        RecordLocalization.onReady += OnLocalizationReady;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            RecordLocalization.onReady -= OnLocalizationReady;
        }
    }

    private void OnLocalizationReady()
    {
        RecordLocalization.onReady -= OnLocalizationReady;
        subscribed = false;
        ExportTexts(RecordLocalization.GetAll());
    }
}
