/*
 * Supplies one account and the XML it must produce, shared by the tests for cloning, copying and
 * plain files. Create builds the record, ScrambledXml is its text with the name's Cyrillic letters
 * lost, and PlainXml is derived from that by replacing the declared encoding and the four question
 * marks. The three have to change together: a value altered in Create needs the same change in the
 * XML. Both replacements match exact text, so rewording the name or the declaration in
 * ScrambledXml would make them silently do nothing.
 */
using Yardling.Engine.Mathematics;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Tests.Core.Store;

/// <summary>A saved game that touches every kind of value the save file holds, with its exact XML.</summary>
internal static class SampleAccount
{
    /// <summary>The XML inside the scrambled file: the Cyrillic letters of the name come back as "?".</summary>
    public const string ScrambledXml = """
        <?xml version="1.0" encoding="utf-16"?>
        <RecordAccount xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <nickName>???? &amp; &lt;Petya&gt;</nickName>
          <money>
            <ingame>125</ingame>
            <real>-1</real>
            <special>0</special>
          </money>
          <score>0</score>
          <last_geo_lon>37.6173</last_geo_lon>
          <last_geo_lat>55.7558</last_geo_lat>
          <last_zoom>INF</last_zoom>
          <current_build>38</current_build>
          <installed_build>30</installed_build>
          <musicOn>true</musicOn>
          <soundOn>false</soundOn>
          <language>English</language>
          <xk>false</xk>
          <tools>
            <ToolType>Bottle_1</ToolType>
            <ToolType>Bottle_1</ToolType>
            <ToolType>E</ToolType>
          </tools>
          <actions_states>
            <RecordActionState>
              <action_id>action-start</action_id>
              <state>Done</state>
              <stateDate>134000000000000000</stateDate>
            </RecordActionState>
            <RecordActionState>
              <action_id>action-bench</action_id>
              <state>Failed</state>
              <stateDate>0</stateDate>
            </RecordActionState>
          </actions_states>
          <locations_open />
          <actions_navigated>
            <string>nav-1</string>
          </actions_navigated>
          <avatar_state>
            <position>
              <x>1.5</x>
              <y>0</y>
              <z>-2.25</z>
            </position>
            <rotation>
              <x>0</x>
              <y>0.7071068</y>
              <z>0</z>
              <w>0.7071068</w>
            </rotation>
            <cam_position>
              <x>0</x>
              <y>12</y>
              <z>-8</z>
            </cam_position>
            <location_id>location-1</location_id>
          </avatar_state>
          <avatar_skin>4</avatar_skin>
          <help_start_time>0</help_start_time>
          <iap_ads_time>0</iap_ads_time>
          <stamina>-0</stamina>
          <stamina_date>134000000000000000</stamina_date>
          <dayHour>1E-05</dayHour>
          <totalGameDuration>NaN</totalGameDuration>
          <tasks_ids>
            <string>task-get-bag</string>
          </tasks_ids>
          <done_helps>
            <int>7</int>
            <int>2</int>
          </done_helps>
          <places>
            <RecordPlace>
              <id>place-box</id>
              <position>
                <x>-INF</x>
                <y>0.1</y>
                <z>3E+10</z>
              </position>
              <rotation>
                <x>0</x>
                <y>0</y>
                <z>0</z>
                <w>1</w>
              </rotation>
              <location_id>location-2</location_id>
            </RecordPlace>
          </places>
        </RecordAccount>
        """;

    /// <summary>The same record in a plain file: declared utf-8, the name kept whole.</summary>
    public static string PlainXml => ScrambledXml
        .Replace("encoding=\"utf-16\"", "encoding=\"utf-8\"", StringComparison.Ordinal)
        .Replace("???? &amp;", "Вася &amp;", StringComparison.Ordinal);

    /// <summary>
    /// Builds new objects on each call, so a test may change its account freely. The values sit on
    /// edges of the format: infinity is written as INF, -0f keeps its sign, 1e-5f becomes 1E-05,
    /// and the markup characters in the name are escaped. The repeated Bottle_1 and the order 7, 2
    /// show that lists keep duplicates and order. Fields not set here, such as score, soundOn and
    /// the second stateDate, still appear in the XML as 0 or false, while a null list such as
    /// actions_done has no element.
    /// </summary>
    public static RecordAccount Create() => new()
    {
        nickName = "Вася & <Petya>",
        money = new Money { ingame = 125, real = -1 },
        last_geo_lon = 37.6173,
        last_geo_lat = 55.7558,
        last_zoom = float.PositiveInfinity,
        current_build = 38,
        installed_build = 30,
        musicOn = true,
        language = Language.English,
        tools = [ToolType.Bottle_1, ToolType.Bottle_1, ToolType.E],
        actions_states =
        [
            new() { action_id = "action-start", state = RecordAction.State.Done, stateDate = 134000000000000000 },
            new() { action_id = "action-bench", state = RecordAction.State.Failed },
        ],
        locations_open = [],
        actions_navigated = ["nav-1"],
        avatar_state = new()
        {
            position = new(1.5f, 0f, -2.25f),
            rotation = new(0f, 0.7071068f, 0f, 0.7071068f),
            cam_position = new(0f, 12f, -8f),
            location_id = "location-1",
        },
        avatar_skin = 4,
        stamina = -0f,
        stamina_date = 134000000000000000,
        dayHour = 1e-5f,
        totalGameDuration = float.NaN,
        tasks_ids = ["task-get-bag"],
        done_helps = [7, 2],
        places =
        [
            new() { id = "place-box", position = new(float.NegativeInfinity, 0.1f, 3e10f), rotation = Quaternion.Identity, location_id = "location-2" },
        ],
    };
}
