using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>One row of the task list: the task's number and its title.</summary>
public class MenuTasksItem : Behaviour
{
    public Text? textNumber;
    public Text? textTitle;

    public void Set(RecordTask? task, int index)
    {
        if (textNumber.Live() is { } number)
        {
            number.text = index.ToString(CultureInfo.InvariantCulture);
        }

        if (textTitle.Live() is { } title)
        {
            title.text = task?.title_key is { } key ? RecordLocalization.GetStringLoc(key).getString() ?? string.Empty : "null";
        }
    }
}
