using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tables;
using Yardling.Game.UI;
using Yardling.Game.World;

namespace Yardling.Game.Services;

/// <summary>
/// The developer's text box, shown from the pause menu in developer mode. A typed command changes
/// the inventory ("add tool", "remove tool", "reset tools", "restore tools"), the tutorial
/// progress ("restore tutor", "done tutor"), the location ("teleport") or the strings cache
/// ("reset localization"); the argument is the command's last word, "all" for every tool or hint.
/// Every change goes through the account and is saved at once. "export texts" writes the string
/// table's Russian texts to a file for the translators ("export texts only": without the keys).
/// </summary>
public class DeveloperConsole : Behaviour
{
    private const string All = "all";

    /// <summary>The command line; its confirmation runs <see cref="Enter"/>.</summary>
    public InputField? inputField;

    /// <summary>Runs the command typed in the field, in lower case, and clears the field.</summary>
    public void Enter()
    {
        if (inputField.Live() is not { } field)
        {
            return;
        }

        var command = field.Text.ToLowerInvariant();
        field.Text = string.Empty;
        Log.Info("developer console command: " + command);
        var word = command.Split(' ')[^1];

        if (command.Contains("add tool", StringComparison.Ordinal))
        {
            AddTool(command);
            return;
        }

        // The one command after which the other tests still run; none of them matches it.
        if (command == "reset tools")
        {
            RemoveAllTools();
            RestoreTools();
        }

        if (command == "restore tools")
        {
            Log.Info("restore tools");
            RestoreTools();
        }
        else if (command.Contains("remove tool", StringComparison.Ordinal))
        {
            Log.Info("remove tool: " + word);
            if (word == All)
            {
                RemoveAllTools();
            }
            else
            {
                RemoveTool(word);
            }
        }
        else if (command.Contains("restore tutor", StringComparison.Ordinal))
        {
            Log.Info("restore tutor: " + word);
            if (word == All)
            {
                RestoreAllTutors();
            }
            else
            {
                RestoreTutor(word);
            }
        }
        else if (command.Contains("done tutor", StringComparison.Ordinal))
        {
            Log.Info("done tutor: " + word);
            if (word == All)
            {
                DoneAllTutors();
            }
            else
            {
                DoneTutor(word);
            }
        }
        else if (command.Contains("teleport", StringComparison.Ordinal))
        {
            Teleport(command);
        }
        else if (command.Contains("reset localization", StringComparison.Ordinal))
        {
            ResetLocalization();
        }
        else if (command.StartsWith("export texts", StringComparison.Ordinal))
        {
            ExportTexts(textsOnly: word == "only");
        }
    }

    /// <summary>Starts a texts export, which writes its file once the string table is ready; an earlier export is replaced.</summary>
    public TmpTextsExport ExportTexts(bool textsOnly)
    {
        if (GetComponent<TmpTextsExport>() is { } earlier)
        {
            Destroy(earlier);
        }

        var export = GameObject.AddComponent<TmpTextsExport>();
        export.textsOnly = textsOnly;
        return export;
    }

    /// <summary>Gives back one unit of the tool named by its picture id, when the story has handed it over and it was not spent since.</summary>
    public void AddTool(string command)
    {
        var words = command.Split(' ');
        if (words.Length < 2)
        {
            return;
        }

        var visual = words[^1];
        if (RecordTool.GetTool(visual) is not { } row)
        {
            Log.Error("no tool for " + visual);
            return;
        }

        var tool = row.type;
        if (Account.HasTool(tool))
        {
            return;
        }

        if (Actions.GetAction(tool) is not { } award)
        {
            Log.Error("no action for " + tool);
            return;
        }

        Log.Info("required actio id=" + award.id);
        if (Account.GetSavedActionState(award.id)?.state != RecordAction.State.Done)
        {
            Log.Error("no done actions for " + tool);
            return;
        }

        var spent = (Account.GetSavedActionStates() ?? []).Any(saved =>
            saved.state == RecordAction.State.Done
            && saved.action_id is { } id
            && Actions.GetAction(id)?.required_tools?.Contains(tool) == true);
        if (spent)
        {
            Log.Error("tool " + tool + " already spent");
            return;
        }

        Account.AddTool(tool, true);
        Account.Save();
    }

    /// <summary>Takes one unit of every tool whose name is the argument.</summary>
    public void RemoveTool(string name)
    {
        foreach (var tool in Enum.GetValues<ToolType>().Where(t => t.ToString().ToLowerInvariant() == name))
        {
            Account.RemoveTool(tool, true);
        }

        Account.Save();
    }

    /// <summary>Empties the inventory.</summary>
    public void RemoveAllTools()
    {
        foreach (var tool in Enum.GetValues<ToolType>())
        {
            Account.RemoveAllTool(tool);
        }

        Account.Save();
    }

    /// <summary>Offers to give back what the story says the player should hold but does not.</summary>
    public void RestoreTools()
    {
        var lost = ActionsManager.Instance?.CollectLostTools();
        if (lost is null)
        {
            MenuMessage.Instance?.SwitchOn(Localized("txt_no_lost_tools_found"), static () => { }, null);
            return;
        }

        var total = 0;
        foreach (var (tool, count) in lost)
        {
            Log.Info("lost tool found: " + tool + " count=" + count);
            total += count;
        }

        MenuSubmit.Instance?.SwitchOn(
            Localized("txt_lost_tools_found").Replace("#", total.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
            () =>
            {
                Account.AddTool(lost);
                Account.Save();
            },
            static () => { });
    }

    public void RestoreTutor(string name) => ChangeTutors(TutorsNamed(name), Account.RemoveTutor);

    public void RestoreAllTutors() => ChangeTutors(Enum.GetValues<TutorType>(), Account.RemoveTutor);

    public void DoneTutor(string name) => ChangeTutors(TutorsNamed(name), Account.DoneTutor);

    public void DoneAllTutors() => ChangeTutors(Enum.GetValues<TutorType>(), Account.DoneTutor);

    /// <summary>Switches to an open location, in its variant for the hour.</summary>
    public void Teleport(string command)
    {
        var words = command.Split(' ');
        if (words.Length < 2)
        {
            return;
        }

        var location_id = words[^1];
        if (!Account.IsLocationOwned(location_id))
        {
            Log.Error("location " + location_id + " is not owned");
            return;
        }

        Log.Info("teleport to location " + location_id);
        Root.Instance?.GoToActualLoaction(location_id);
    }

    /// <summary>Drops the cached strings and loads them again.</summary>
    public void ResetLocalization()
    {
        if (!RecordLocalization.Reset())
        {
            Log.Error("no local file for localization was found!");
        }
    }

    private static IEnumerable<TutorType> TutorsNamed(string name) =>
        Enum.GetValues<TutorType>().Where(t => t.ToString().ToLowerInvariant() == name.ToLowerInvariant());

    private static void ChangeTutors(IEnumerable<TutorType> tutors, Action<TutorType> change)
    {
        foreach (var tutor in tutors)
        {
            change(tutor);
        }

        Account.Save();
        TutorManager.Instance?.CheckTutors();
    }

    private static string Localized(string key) => RecordLocalization.GetStringLoc(key).getString() ?? key;
}
