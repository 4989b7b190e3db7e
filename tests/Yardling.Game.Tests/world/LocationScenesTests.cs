/*
 * Compares the JSON scenes embedded in the game's assembly with the ScenePlan, without starting a
 * game. SceneNames lists the embedded scenes and feeds both theories, so a newly embedded location
 * is checked with no change here. For each one, Objects flattens the scene's tree into a list with
 * the effective active state, and Components and Field pick the parts to compare.
 */
using System.Text.Json;
using Yardling.Game.Tests.Story;
using Yardling.Game.World;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Every location scene the game carries against the scene plan: the plan's actions and no
/// others, each on an object that can be tapped unless the plan says it has no collider, the
/// objects shown only once another action is done switched off at the start, a portal to each
/// neighbour, and an entry place for arrivals from each neighbour by day and at night.
/// </summary>
public sealed class LocationScenesTests
{
    /// <summary>
    /// Together with Extension this frames a resource name: scenes/location-1.scene.json is cut
    /// down to location-1 in SceneNames and put together again in Objects.
    /// </summary>
    private const string SceneFolder = "scenes/";
    private const string Extension = ".scene.json";

    private static readonly ScenePlan Plan = ScenePlan.Read();

    public static TheoryData<string> Scenes() => [.. SceneNames()];

    /// <summary>
    /// The theories run over whatever SceneNames finds, so a scene that is missing would simply not
    /// be tested; this names two that must be there.
    /// </summary>
    [Fact]
    public void The_game_carries_the_first_location_by_day_and_at_night()
    {
        Assert.Contains("location-1", SceneNames());
        Assert.Contains("location-1-night", SceneNames());
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_places_each_of_its_actions_once_tappable_unless_it_has_no_collider_and_hidden_until_it_is_to_be_shown(string scene)
    {
        var placed = Objects(scene).SelectMany(o => Components(o.Json, "Action").Select(action => (Id: Field(action, "action_id"), o.Json, o.Active))).ToList();
        var planned = Plan.Actions.Where(a => a.Scenes.Contains(scene)).ToList();

        // Sorted lists are compared, so a missing, an extra or a doubled action fails here, and
        // Single below can count on one match per planned id.
        Assert.Equal(planned.Select(a => a.Id).Order(StringComparer.Ordinal), placed.Select(p => p.Id).Order(StringComparer.Ordinal));
        foreach (var action in planned)
        {
            var (_, json, active) = placed.Single(p => p.Id == action.Id);
            // Works both ways: a collider the plan does not give fails just like one that is
            // absent.
            Assert.True(action.Collider == HasCollider(json), $"{action.Id} has {(HasCollider(json) ? "a" : "no")} collider");
            Assert.True(action.ShownWhileDone is null || !active, $"{action.Id} is shown before {action.ShownWhileDone} is done");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_has_a_portal_to_each_neighbour_and_an_entry_place_for_arrivals_from_it_by_day_and_at_night(string scene)
    {
        // A scene the plan does not know fails here with a null reference.
        var neighbours = Plan.Location(scene)!.Portals.Select(p => p.To).ToList();
        var portals = Objects(scene).SelectMany(o => Components(o.Json, "Portal")).Select(p => Field(p, "target_location_id"));
        var entries = Objects(scene).SelectMany(o => Components(o.Json, "LocationEnterPlace")).Select(p => Field(p, "location_id")).ToList();

        // Portals must match the neighbours exactly, while entry places are only checked to be
        // present, so a scene may have more of them.
        Assert.Equal(neighbours.Order(StringComparer.Ordinal), portals.Order(StringComparer.Ordinal));
        foreach (var neighbour in neighbours)
        {
            // An arrival by night comes from the twin's id, which needs a place of its own; a
            // neighbour without a twin asks for none.
            var twin = Plan.Location(neighbour)!.Night;
            Assert.Contains(neighbour, entries);
            Assert.True(twin is null || entries.Contains(twin), $"no entry place for arrivals from {twin}");
        }
    }

    private static IEnumerable<string> SceneNames() =>
        typeof(Location).Assembly.GetManifestResourceNames()
            .Where(r => r.StartsWith(SceneFolder + "location-", StringComparison.Ordinal) && r.EndsWith(Extension, StringComparison.Ordinal))
            .Select(r => r[SceneFolder.Length..^Extension.Length])
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// Looks at the object's own components only; a collider on a child does not count.
    /// </summary>
    private static bool HasCollider(JsonElement json) =>
        Components(json, "BoxCollider").Concat(Components(json, "SphereCollider")).Concat(Components(json, "CapsuleCollider")).Any();

    /// <summary>
    /// Null when the component has no fields or lacks this one; a value that is neither a string
    /// nor null makes GetString throw.
    /// </summary>
    private static string? Field(JsonElement component, string name) =>
        component.TryGetProperty("fields", out var fields) && fields.TryGetProperty(name, out var value) ? value.GetString() : null;

    private static IEnumerable<JsonElement> Components(JsonElement json, string type) =>
        json.TryGetProperty("components", out var components)
            ? components.EnumerateArray().Where(c => c.GetProperty("type").GetString() == type)
            : [];

    /// <summary>Every object of the scene file with whether it and its parents are active; objects built from templates count as written.</summary>
    private static List<(JsonElement Json, bool Active)> Objects(string scene)
    {
        using var stream = typeof(Location).Assembly.GetManifestResourceStream(SceneFolder + scene + Extension)!;
        using var document = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var found = new List<(JsonElement, bool)>();
        foreach (var root in document.RootElement.GetProperty("objects").EnumerateArray())
        {
            // Cloned because the document is disposed on return, after which its elements could no
            // longer be read. The children are reached through the clone and stay readable too.
            Walk(root.Clone(), true, found);
        }

        return found;
    }

    /// <summary>
    /// Adds a parent before its children. A missing active flag counts as true, and below an
    /// inactive parent everything is inactive, whatever its own flag says.
    /// </summary>
    private static void Walk(JsonElement json, bool parentActive, List<(JsonElement, bool)> found)
    {
        var active = parentActive && (!json.TryGetProperty("active", out var flag) || flag.GetBoolean());
        found.Add((json, active));
        if (json.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                Walk(child, active, found);
            }
        }
    }
}
