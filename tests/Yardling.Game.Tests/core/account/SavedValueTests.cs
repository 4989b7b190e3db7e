/*
 * Loads saves with broken or absurd values through Account.Init, then checks the fields, the log
 * and whether the file was set aside. SaveFile writes the XML into the harness's data folder, Init
 * reads it into the static Account.record, and the Fields table picks the value to compare. A save
 * either loads with single values put right, is set aside for a new game, or loads without a
 * warning. As Account is static, the class belongs to the EngineState collection, whose tests
 * xUnit doesn't run in parallel with one another.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

/// <summary>Saves holding values no play can make: each brought back into range, or to a new game's value, with a warning naming it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class SavedValueTests : IDisposable
{
    /// <summary>
    /// Goes into saves that test another field: a save without money draws a warning of its own, as
    /// the empty case of the range theory shows, and that would hide a missing warning about the
    /// tested value.
    /// </summary>
    private const string Purse = "<money><ingame>700</ingame></money>";
    private const string NotFinite = "is not a finite number";
    private const string Unreadable = "cannot be read";

    /// <summary>
    /// InlineData takes constants, so a case names its field and this table turns the name into a
    /// read of the loaded record. Lists are given as their count, so a case shows how many entries
    /// survived, not which.
    /// </summary>
    private static readonly Dictionary<string, Func<RecordAccount, object?>> Fields = new()
    {
        ["ingame"] = account => account.money!.ingame,
        ["real"] = account => account.money!.real,
        ["stamina"] = account => account.stamina,
        ["dayHour"] = account => account.dayHour,
        ["last_geo_lon"] = account => account.last_geo_lon,
        ["last_geo_lat"] = account => account.last_geo_lat,
        ["last_zoom"] = account => account.last_zoom,
        ["score"] = account => account.score,
        ["language"] = account => account.language,
        ["musicOn"] = account => account.musicOn,
        ["tools"] = account => account.tools!.Count,
        ["totalGameDuration"] = account => account.totalGameDuration,
        ["avatar_state"] = account => account.avatar_state,
        ["places"] = account => account.places!.Count,
        ["curr_location_id"] = account => account.curr_location_id,
    };

    private readonly EngineHarness harness = PhoneHarness.Create();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The arguments are the broken element, the path the warning gives, the key into Fields, the
    /// expected value and the reason. The expected literal has the field's own type, 0d for
    /// last_geo_lon but 0f for last_zoom, since both sides are compared as objects. In a list the
    /// damage stays with its entry: an INF in the rotation of bench leaves one place of two, and an
    /// unknown tool name leaves ScaryLom. A place with an unreadable position.x or id is kept, so
    /// that count stays 1. The score 99999999999 is above the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("<last_geo_lon>INF</last_geo_lon>", "last_geo_lon", "last_geo_lon", 0d, NotFinite)]
    [InlineData("<last_zoom>NaN</last_zoom>", "last_zoom", "last_zoom", 0f, NotFinite)]
    [InlineData("<stamina>NaN</stamina>", "stamina", "stamina", 10f, NotFinite)]
    [InlineData("<dayHour>NaN</dayHour>", "dayHour", "dayHour", 17f, NotFinite)]
    [InlineData("<dayHour>INF</dayHour>", "dayHour", "dayHour", 17f, NotFinite)]
    [InlineData("<totalGameDuration>-INF</totalGameDuration>", "totalGameDuration", "totalGameDuration", 0f, NotFinite)]
    [InlineData("<last_geo_lat>NaN</last_geo_lat>", "last_geo_lat", "last_geo_lat", 0d, NotFinite)]
    [InlineData("<avatar_state><position><x>0</x><y>NaN</y><z>0</z></position></avatar_state>", "avatar_state.position.y", "avatar_state", null, NotFinite)]
    [InlineData("<places><RecordPlace><id>bench</id><rotation><x>0</x><y>0</y><z>0</z><w>INF</w></rotation></RecordPlace><RecordPlace><id>near</id><rotation><w>1</w></rotation></RecordPlace></places>", "places[0].rotation.w", "places", 1, NotFinite)]
    [InlineData("<stamina>twelve</stamina>", "stamina", "stamina", 10f, Unreadable)]
    [InlineData("<last_zoom>0x10</last_zoom>", "last_zoom", "last_zoom", 0f, Unreadable)]
    [InlineData("<dayHour></dayHour>", "dayHour", "dayHour", 17f, Unreadable)]
    [InlineData("<score>99999999999</score>", "score", "score", 0, Unreadable)]
    [InlineData("<language>Klingon</language>", "language", "language", Language.Russian, Unreadable)]
    [InlineData("<musicOn>maybe</musicOn>", "musicOn", "musicOn", true, Unreadable)]
    [InlineData("<tools><ToolType>NoSuchTool</ToolType><ToolType>ScaryLom</ToolType></tools>", "tools[0]", "tools", 1, Unreadable)]
    [InlineData("<tools><ToolType>Hammer</ToolType></tools>", "tools[0]", "tools", 0, Unreadable)]
    [InlineData("<places><RecordPlace><id>bench</id><position><x>abc</x><y>0</y><z>2</z></position><rotation><w>1</w></rotation></RecordPlace></places>", "places[0].position.x", "places", 1, Unreadable)]
    [InlineData("<stamina><x>1</x></stamina>", "stamina", "stamina", 10f, Unreadable)]
    [InlineData("<dayHour>3<b /></dayHour>", "dayHour", "dayHour", 17f, Unreadable)]
    [InlineData("<curr_location_id><string>location-2</string></curr_location_id>", "curr_location_id", "curr_location_id", null, Unreadable)]
    [InlineData("<language><Russian /></language>", "language", "language", Language.Russian, Unreadable)]
    [InlineData("<tools><ToolType><x>Bottle_1</x></ToolType><ToolType>ScaryLom</ToolType></tools>", "tools[0]", "tools", 1, Unreadable)]
    [InlineData("<places><RecordPlace><id><x /></id><rotation><w>1</w></rotation></RecordPlace></places>", "places[0].id", "places", 1, Unreadable)]
    public void A_value_no_play_makes_puts_its_field_back_to_a_new_games_value_and_the_rest_of_the_save_loads(string element, string named, string field, object? expected, string why)
    {
        // The broken element stands between money and locations_open, so the checks on both prove
        // that reading picks up again after it.
        SaveFile.WriteXml(harness, "<RecordAccount><money><ingame>12345</ingame></money>" + element + "<locations_open><string>location-1</string><string>location-2</string><string>location-3</string></locations_open></RecordAccount>");

        Account.Init();

        Assert.False(Account.firstLaunch);
        Assert.Equal(12345, Account.GetMoney()!.ingame);
        Assert.Equal(["location-1", "location-2", "location-3"], Account.record!.locations_open!);
        Assert.Equal(expected, Fields[field](Account.record));
        Assert.Empty(Directory.GetFiles(harness.DataFolder, "account.save.bad-*"));
        var warning = Assert.Single(harness.Log, line => line.Level >= LogLevel.Warning);
        Assert.Equal("Account.Load: " + named + " in account.save " + why + "; it goes back to a new game's value", warning.Message);
    }

    [Fact]
    public void An_unreadable_amount_of_money_is_a_new_games_and_the_other_amounts_stay()
    {
        SaveFile.WriteXml(harness, "<RecordAccount><money><ingame>lots</ingame><real>3</real></money></RecordAccount>");

        Account.Init();

        Assert.False(Account.firstLaunch);
        // 5 is a new game's amount, used for the unreadable ingame alone. A save with no money
        // element is another case: there ingame becomes 0.
        Assert.Equal((5, 3), (Account.GetMoney()!.ingame, Account.GetMoney()!.real));
        Assert.Single(harness.Log, line => line.Level >= LogLevel.Warning && line.Message.StartsWith("Account.Load: money.ingame in account.save cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// WriteXml scrambles these texts as it does a real save, so the trouble lies in the content:
    /// no XML, a root element left open, and the root of another record. Without a whole
    /// RecordAccount no single field is repaired.
    /// </summary>
    [Theory]
    [InlineData("not a save at all")]
    [InlineData("<RecordAccount><money><ingame>12345</ingame></money><stamina>twelve</stamina>")]
    [InlineData("<RecordTools><stamina>twelve</stamina></RecordTools>")]
    public void A_file_that_is_no_save_is_set_aside_and_a_new_game_starts(string text)
    {
        SaveFile.WriteXml(harness, text);

        Account.Init();

        Assert.True(Account.firstLaunch);
        Assert.Equal(5, Account.GetMoney()!.ingame);
        Assert.Single(Directory.GetFiles(harness.DataFolder, "account.save.bad-*"));
    }

    /// <summary>
    /// Finite values outside their range. Stamina is held between 0 and 10, while the hour wraps by
    /// whole days: -3 + 24 = 21 and 50.5 - 48 = 2.5. Negative money becomes 0. A far position or a
    /// rotation with w 40 costs the whole avatar_state, and the far place is dropped while near
    /// stays, which gives the count of 1.
    /// </summary>
    [Theory]
    [InlineData("<money><ingame>-2147483648</ingame><real>-5</real></money>", "ingame", 0)]
    [InlineData("<money><ingame>-2147483648</ingame><real>-5</real></money>", "real", 0)]
    [InlineData("", "ingame", 0)]
    [InlineData(Purse + "<stamina>-3</stamina>", "stamina", 0f)]
    [InlineData(Purse + "<stamina>1E+30</stamina>", "stamina", 10f)]
    [InlineData(Purse + "<dayHour>-3</dayHour>", "dayHour", 21f)]
    [InlineData(Purse + "<dayHour>50.5</dayHour>", "dayHour", 2.5f)]
    [InlineData(Purse + "<totalGameDuration>-60</totalGameDuration>", "totalGameDuration", 0f)]
    [InlineData(Purse + "<avatar_state><position><x>1E+30</x><y>0</y><z>0</z></position><rotation><w>1</w></rotation></avatar_state>", "avatar_state", null)]
    [InlineData(Purse + "<avatar_state><position><x>3</x></position><rotation><w>40</w></rotation></avatar_state>", "avatar_state", null)]
    [InlineData(Purse + "<places><RecordPlace><id>far</id><position><x>0</x><y>0</y><z>-1E+29</z></position></RecordPlace><RecordPlace><id>near</id><rotation><w>1</w></rotation></RecordPlace></places>", "places", 1)]
    public void An_absurd_saved_value_is_brought_back_into_its_range_with_a_warning_and_the_save_plays_on(string elements, string field, object? expected)
    {
        SaveFile.WriteXml(harness, "<RecordAccount>" + elements + "</RecordAccount>");

        Account.Init();

        Assert.False(Account.firstLaunch);
        Assert.Empty(Directory.GetFiles(harness.DataFolder, "account.save.bad-*"));
        Assert.Equal(expected, Fields[field](Account.record!));
        Assert.Contains(harness.Log, line => line.Level == LogLevel.Warning && line.Message.StartsWith("Account.Load: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-1E+30f)]
    [InlineData(1E+30f)]
    [InlineData(-0.5f)]
    public void A_far_hour_comes_back_as_an_hour_of_the_day(float hour)
    {
        // The invariant culture writes a decimal point whatever the machine's settings are.
        SaveFile.WriteXml(harness, "<RecordAccount>" + Purse + "<dayHour>" + hour.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "</dayHour></RecordAccount>");

        Account.Init();

        // Neighbouring floats near 1E+30 lie far more than 24 apart, so no exact hour is expected
        // there, just one within the day, both ends included.
        Assert.InRange(Account.DayHour, 0f, 24f);
    }

    [Fact]
    public void A_save_as_play_leaves_it_loads_without_a_warning()
    {
        // Values at the edge that must pass untouched: stamina at its top of 10, the hour at 24,
        // which isn't wrapped to 0, and a rotation of unit length, since the squares of its two
        // parts add up to 1.
        SaveFile.WriteXml(harness, "<RecordAccount>" + Purse + "<stamina>10</stamina><dayHour>24</dayHour><avatar_state><position><x>12.5</x><y>0</y><z>-40</z></position><rotation><y>0.7071068</y><w>0.7071068</w></rotation></avatar_state></RecordAccount>");

        Account.Init();

        Assert.NotNull(Account.record!.avatar_state);
        Assert.Equal(24f, Account.record.dayHour);
        Assert.DoesNotContain(harness.Log, line => line.Level >= LogLevel.Warning);
    }
}
