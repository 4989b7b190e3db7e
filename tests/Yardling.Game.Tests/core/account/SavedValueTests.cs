using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

/// <summary>Saves holding values no play can make: set aside as unreadable, or brought back into range with a warning.</summary>
[Collection(TestCollections.EngineState)]
public sealed class SavedValueTests : IDisposable
{
    private const string Purse = "<money><ingame>700</ingame></money>";

    private static readonly Dictionary<string, Func<RecordAccount, object?>> Fields = new()
    {
        ["ingame"] = account => account.money!.ingame,
        ["real"] = account => account.money!.real,
        ["stamina"] = account => account.stamina,
        ["dayHour"] = account => account.dayHour,
        ["totalGameDuration"] = account => account.totalGameDuration,
        ["avatar_state"] = account => account.avatar_state,
        ["places"] = account => account.places!.Count,
    };

    private readonly EngineHarness harness = PhoneHarness.Create();

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData("<stamina>NaN</stamina>")]
    [InlineData("<dayHour>NaN</dayHour>")]
    [InlineData("<dayHour>INF</dayHour>")]
    [InlineData("<totalGameDuration>-INF</totalGameDuration>")]
    [InlineData("<last_geo_lat>NaN</last_geo_lat>")]
    [InlineData("<avatar_state><position><x>0</x><y>NaN</y><z>0</z></position></avatar_state>")]
    [InlineData("<places><RecordPlace><id>bench</id><rotation><x>0</x><y>0</y><z>0</z><w>INF</w></rotation></RecordPlace></places>")]
    public void A_save_holding_a_number_that_is_not_finite_is_set_aside_and_a_new_game_starts(string element)
    {
        SaveFile.WriteXml(harness, "<RecordAccount>" + Purse + element + "</RecordAccount>");

        Account.Init();

        Assert.True(Account.firstLaunch);
        Assert.Equal((5, 10f, 17f), (Account.GetMoney()!.ingame, Account.Stamina, Account.DayHour));
        Assert.Single(Directory.GetFiles(harness.DataFolder, "account.save.bad-*"));
        Assert.Contains(harness.Log, line => line.Level == LogLevel.Warning && line.Message.Contains("is not a finite number", StringComparison.Ordinal));
    }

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
        SaveFile.WriteXml(harness, "<RecordAccount>" + Purse + "<dayHour>" + hour.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "</dayHour></RecordAccount>");

        Account.Init();

        Assert.InRange(Account.DayHour, 0f, 24f);
    }

    [Fact]
    public void A_save_as_play_leaves_it_loads_without_a_warning()
    {
        SaveFile.WriteXml(harness, "<RecordAccount>" + Purse + "<stamina>10</stamina><dayHour>24</dayHour><avatar_state><position><x>12.5</x><y>0</y><z>-40</z></position><rotation><y>0.7071068</y><w>0.7071068</w></rotation></avatar_state></RecordAccount>");

        Account.Init();

        Assert.NotNull(Account.record!.avatar_state);
        Assert.Equal(24f, Account.record.dayHour);
        Assert.DoesNotContain(harness.Log, line => line.Level >= LogLevel.Warning);
    }
}
