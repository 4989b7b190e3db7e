using System.Text;
using System.Xml.Serialization;

namespace Yardling.Game.Core.Records;

/// <summary>
/// One row of the action table: how an action is reached, what it needs, what it gives and how
/// it links into the action graph. Fields keep their declaration order: it is the order of the
/// elements wherever a row is written as XML.
/// </summary>
[Serializable]
public class RecordAction
{
    public string? id;
    public float radius = 2f;
    public float restart_delay = -1f;
    public bool breack_other_actions;
    public string? location_id;
    public Type actionType = Type.Default;
    public string? ready_dialog_id;
    public string? unavailable_dialog_id;
    public string? key_title;
    public List<string>? keys_unavilable;
    public List<string>? keys_task;
    public List<string>? keys_done;
    public List<string>? required_ids;
    public Money? required_money;
    public List<ToolType>? required_tools;
    public bool required_tool_useall;
    public List<string>? activate_on_ids;
    public List<string>? activate_on_fail_ids;
    public bool activate_on_ready;
    public bool activate_on_reach;
    public List<string>? done_on_ids;
    public List<ToolType>? award_tools;
    public Money? award;
    public AvatarSkinType award_avatar_skin = AvatarSkinType.Undefined;
    public bool lock_avatar;
    public float oncomplete_day_hour = -1f;
    public float add_stamina;
    public string? gate_location_id;
    public string? video_file_name;
    public bool hide_on_unavailable;
    public bool hide_on_done;
    public bool lock_on_noready;
    public bool gameStart;
    public bool gameOver;
    public bool use_tool_before_dialog;
    public bool no_win_animation;
    public bool help_ignore;
    public string? navigation_id;
    public bool reachable_without_collider;
    public List<TutorType>? tutors_done;

    /// <summary>The state of an action in the graph, on its scene object and in the save file (by member name).</summary>
    public enum State
    {
        Failed = -1,
        Unavailable = 0,
        Ready = 1,
        Done = 2,
        Restarted = 3,
    }

    /// <summary>The kind of an action; hiding places are where the player waits out the night's hunters.</summary>
    public enum Type
    {
        Default = 0,
        PlaceToHide = 1,
    }

    /// <summary>
    /// The required tools counted: a new map from each distinct tool, in order of first
    /// appearance, to its number of entries. None when the action lists no tools.
    /// </summary>
    [XmlIgnore]
    public Dictionary<ToolType, int>? RequiredTools
    {
        get
        {
            if (required_tools is null)
            {
                return null;
            }

            var counts = new Dictionary<ToolType, int>();
            foreach (var tool in required_tools)
            {
                counts[tool] = counts.GetValueOrDefault(tool) + 1;
            }

            return counts;
        }
    }

    public override string ToString()
    {
        var text = new StringBuilder("{id=").Append(id).Append(", required_tool=");
        if (required_tools is not null)
        {
            text.Append('[');
            foreach (var tool in required_tools)
            {
                text.Append(tool.ToString()).Append(',');
            }

            text.Append(']');
        }

        return text.Append('}').ToString();
    }
}
