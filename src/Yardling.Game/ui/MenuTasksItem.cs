/*
 * Fills one numbered row and remembers what it shows, so that a language change, heard from Start
 * until OnDestroy, redraws the same task with its title looked up afresh.
 */
using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>One row of the task list: the task's number and its title, in the language the game speaks.</summary>
public class MenuTasksItem : Behaviour
{
    public Text? textNumber;
    public Text? textTitle;

    private RecordTask? shownTask;
    private int shownIndex;

    public void Set(RecordTask? task, int index)
    {
        shownTask = task;
        shownIndex = index;
        if (textNumber.Live() is { } number)
        {
            number.text = index.ToString(CultureInfo.InvariantCulture);
        }

        if (textTitle.Live() is { } title)
        {
            // A missing task or title key shows the literal word "null"; a key whose string comes
            // back null shows an empty title.
            title.text = task?.title_key is { } key ? RecordLocalization.GetStringLoc(key).getString() ?? string.Empty : "null";
        }
    }

    protected override void Start() => Account.onLanguageChanged += OnLanguageChanged;

    /// <summary>
    /// The event is static, so a handler left on it would keep the destroyed row referenced and
    /// still called.
    /// </summary>
    protected override void OnDestroy() => Account.onLanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(Language language) => Set(shownTask, shownIndex);
}
