using System.Globalization;

namespace Yardling.Game.Core.Records;

/// <summary>
/// The saved game: everything the player has done and holds. It is made with every field absent
/// or zero; a new game's values are set where the account is created. The fields are the save
/// file's elements in this order.
/// </summary>
[Serializable]
public class RecordAccount
{
    public string? nickName;

    /// <summary>The purse; in-game money in kopecks.</summary>
    public Money? money;
    public int score;
    public double last_geo_lon;
    public double last_geo_lat;
    public float last_zoom;

    /// <summary>The build that last loaded the account.</summary>
    public int current_build;

    /// <summary>The build that made the account.</summary>
    public int installed_build;
    public bool musicOn;
    public bool soundOn;
    public Language language;
    public bool xk;

    /// <summary>The inventory: one entry per unit held.</summary>
    public List<ToolType>? tools;
    public List<RecordActionState>? actions_states;

    /// <summary>Locations visited at least once.</summary>
    public List<string>? locations_open;
    public List<string>? actions_done;

    /// <summary>Navigation ids of completed actions, for the quick-navigation list.</summary>
    public List<string>? actions_navigated;
    public string? curr_location_id;
    public RecordAvatarState? avatar_state;

    /// <summary>The avatar's skin as an <see cref="AvatarSkinType"/> number.</summary>
    public short avatar_skin;
    public long help_start_time;

    /// <summary>When the bank last paid for a watched ad, as a UTC file time; 0: never.</summary>
    public long iap_ads_time;

    /// <summary>From 0 to 10.</summary>
    public float stamina;

    /// <summary>When stamina last changed, as a UTC file time.</summary>
    public long stamina_date;

    /// <summary>The game's hour of the day, as stored.</summary>
    public float dayHour;

    /// <summary>Seconds played over all sessions.</summary>
    public float totalGameDuration;
    public List<string>? tasks_ids;
    public List<string>? done_tasks_ids;

    /// <summary>Learned tutorial hints, by <see cref="TutorType"/> number.</summary>
    public List<int>? done_helps;
    public List<RecordPlace>? places;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{language={language}, money={money}, last_geo_lon={last_geo_lon}, last_geo_lat={last_geo_lat}}}");
}
