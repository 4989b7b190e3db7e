/*
 * Checks the static table of locations and how a Location component finds its row in it. The
 * constructor sets up the account and the table, which the tests then read through
 * Locations.Instance. Most tests query rows by id, scene name or position; one loads a small scene
 * made in the test to see a location take its id from the table and announce itself.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Scenes;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

[Collection(TestCollections.EngineState)]
public sealed class LocationsTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(Locations).Assembly);

    public LocationsTests()
    {
        Account.Init();
        Locations.Init();
    }

    private static Locations Table => Locations.Instance!;

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Row order is part of the contract, because GetLocationIndex returns positions: location-23
    /// is last but one, at 33, and location-99 is last, at 34.
    /// </summary>
    [Fact]
    public void The_table_holds_the_35_locations_in_order_each_in_the_scene_of_its_name()
    {
        Assert.Equal(WorldGame.LocationIds, Table.GetLocations().Select(row => row.id));
        Assert.All(Table.GetLocations(), row => Assert.Equal(row.id, row.scene));
        Assert.All(Table.GetLocations(), row => Assert.Same(row, Table.GetLocationByScene(row.scene)));
        Assert.Equal("location-23", Table.GetLocations()[^2].id);
        Assert.All(Table.GetLocations(), row => Assert.Null(row.message_key));
    }

    /// <summary>
    /// A missing id and null both give -1 and do not throw, so callers must check the index before
    /// using it.
    /// </summary>
    [Theory]
    [InlineData("location-3", 4)]
    [InlineData("location-1", 0)]
    [InlineData("location-99", 34)]
    [InlineData("location-11", -1)]
    [InlineData(null, -1)]
    public void GetLocationIndex_gives_the_position_of_the_first_row_with_the_id(string? id, int index) =>
        Assert.Equal(index, Table.GetLocationIndex(id));

    [Theory]
    [InlineData("location-11")]
    [InlineData("location-24")]
    [InlineData("")]
    [InlineData(null)]
    public void A_location_the_table_lacks_gives_none(string? id)
    {
        Assert.Null(Table.GetLocation(id));
        Assert.Null(Table.GetLocationByScene(id));
    }

    /// <summary>
    /// Twins are looked up one way at a time and need not lead back. From location-6 the night
    /// leads to location-4-night, and the day twin of location-6-night is location-4, not
    /// location-6; location-7-night does lead back to location-7.
    /// </summary>
    [Theory]
    [InlineData("location-1", "location-1-night", null, null)]
    [InlineData("location-1-night", null, "location-1", "txt_location_1_night_first")]
    [InlineData("location-6", "location-4-night", null, null)]
    [InlineData("location-6-night", null, "location-4", null)]
    [InlineData("location-7", "location-4-night", null, null)]
    [InlineData("location-7-night", null, "location-7", null)]
    [InlineData("location-11-night", null, "location-4", null)]
    [InlineData("location-14", "location-12-night", null, null)]
    [InlineData("location-12-night", null, "location-12", null)]
    [InlineData("location-18", "location-17-night", null, "txt_location_18_first")]
    [InlineData("location-16", null, null, "txt_location_16_first")]
    public void The_twins_need_not_match_each_other(string id, string? night, string? day, string? firstMessage)
    {
        var row = Table.GetLocation(id)!;

        Assert.Equal((night, day, firstMessage), (row.id_night, row.id_day, row.first_message_key));
    }

    /// <summary>
    /// The component's own field says location-9 in both cases. A scene name found in the table
    /// overrides it, so scene location-3 gives location-3; an unknown name logs an error and leaves
    /// location-9 in place.
    /// </summary>
    [Theory]
    [InlineData("location-3", "location-3", false)]
    [InlineData("the yard", "location-9", true)]
    public void A_location_takes_its_id_from_the_table_by_its_scene_name_registers_and_announces_it_is_ready(string scene, string id, bool unknown)
    {
        var ready = new List<string?>();
        // Subscribed before the load, because the event fires during the frame that brings the
        // scene in. Reading currentLocation inside the handler shows that the location registers
        // itself before it announces that it is ready.
        Location.onReady += () => ready.Add(Location.currentLocation?.location_id);
        Scenes.Registry.Register(scene, () => """{ "objects": [ { "name": "here", "components": [ { "type": "Location", "fields": { "location_id": "location-9" } } ] } ] }""");

        Scenes.LoadScene(scene);
        harness.RunFrame();

        Assert.Equal([id], ready);
        Assert.True(harness.LogContains("CurrentLocation=" + id));
        Assert.Equal(unknown, harness.LogContains("no location found for scene name = " + scene, LogLevel.Error));
    }

    /// <summary>
    /// The constructor has already called Init, so this is the second call; references to the table
    /// taken earlier stay valid.
    /// </summary>
    [Fact]
    public void A_second_start_keeps_the_table_made_first()
    {
        var first = Table;

        Locations.Init();

        Assert.Same(first, Locations.Instance);
    }
}
