/*
 * Reads the JSON resources embedded in the game's assembly and checks where components are placed
 * and what their fields say, without running the game. Files parses the scenes and templates once
 * for all tests. Placed() walks those trees for one component type and returns each find with its
 * file and carrying object, and the tests compare such lists. The clip check searches the raw text
 * instead, so it sees a path in whatever field it stands. Report() asserts nothing and only writes
 * the places to the test output.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Yardling.Game.World;
using Xunit.Abstractions;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The scene files and packaged templates as written: where the voices, the random sounds, the
/// actions' and popups' sounds, the close-ups and the interface helpers are placed, and that every
/// clip they name is declared in the manifest.
/// </summary>
public sealed partial class PlacedPartsTests(ITestOutputHelper output)
{
    private const string SceneFolder = "scenes/";
    private const string TemplateSuffix = ".template.json";

    /// <summary>
    /// The order matters: the test of the story's actions lists the fields it finds in this order,
    /// so its data must name them in the same order.
    /// </summary>
    private static readonly string[] ActionSoundFields = ["audioIdle", "audioDialog", "audioAction", "audioFail"];

    private static readonly string[] PopupTypes =
    [
        "MenuBank", "MenuEmail", "MenuNavigation", "MenuTasks", "MenuEnter", "MenuError", "MenuHelp", "MenuIAP", "MenuMessage",
        "MenuMoney", "MenuPause", "MenuReward", "MenuSelect", "MenuSubmit", "MenuToolAbout", "MenuDialog",
    ];

    /// <summary>Every scene file and template, by resource name, as parsed JSON.</summary>
    private static readonly Lazy<Dictionary<string, JsonElement>> Files = new(() =>
        typeof(Location).Assembly.GetManifestResourceNames()
            .Where(name => name.StartsWith(SceneFolder, StringComparison.Ordinal) || name.EndsWith(TemplateSuffix, StringComparison.Ordinal))
            .ToDictionary(name => name, name => JsonDocument.Parse(Read(name), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }).RootElement.Clone()));

    [Fact]
    public void Every_clip_a_scene_template_or_popup_names_is_declared_in_the_manifest()
    {
        // Names are compared by ordinal rules, so a clip that differs only in case counts as
        // undeclared.
        var declared = Manifest().GetProperty("clips").EnumerateObject().Select(clip => clip.Name).ToHashSet(StringComparer.Ordinal);
        var named = Files.Value.Keys.SelectMany(file => ClipPath().Matches(Read(file)).Select(m => (File: file, Clip: m.Groups[1].Value))).ToList();

        // Assert.All passes on an empty list, so a pattern that finds nothing has to fail here.
        Assert.NotEmpty(named);
        Assert.All(named, use => Assert.True(declared.Contains(use.Clip), use.File + " names " + use.Clip + ", which the manifest does not declare"));
        Assert.All(declared, clip => Assert.True(clip.Length > 0 && Manifest().GetProperty("clips").GetProperty(clip).GetSingle() > 0f, clip + " has no length"));
    }

    [Fact]
    public void Every_night_figure_speaks_through_a_reporter_of_its_own_walker_with_clips_for_near_and_far()
    {
        var places = Placed("PersonSoundReporter");
        var walkers = Placed("PersonControllerHunter");

        // Both lists keep repeated files, so a scene with two walkers needs two reporters, and a
        // reporter in a file without a walker fails.
        Assert.Equal(walkers.Select(p => p.File).Order(), places.Select(p => p.File).Order());
        Assert.All(places, place =>
        {
            var fields = place.Component.GetProperty("fields");
            // The avatar field holds a component's id and is looked up only among the walkers of
            // the same file.
            Assert.Contains(fields.GetProperty("avatar").GetString(), walkers.Where(w => w.File == place.File).Select(w => w.Component.GetProperty("id").GetString()));
            Assert.Equal(2, fields.GetProperty("audioClipRanges").GetArrayLength());
            Assert.All(fields.GetProperty("audioClipRanges").EnumerateArray(), range => Assert.StartsWith("sounds/voices/", range.GetProperty("clip").GetString(), StringComparison.Ordinal));
        });
        Report("PersonSoundReporter", places);
    }

    [Fact]
    public void Every_outdoor_scene_and_only_those_have_random_sounds_of_their_hour()
    {
        // A scene counts as outdoor when its text holds the quoted name soundEnvironment; the
        // folder test leaves the templates out.
        var outdoor = Files.Value.Where(f => f.Key.StartsWith(SceneFolder, StringComparison.Ordinal) && Read(f.Key).Contains("\"soundEnvironment\"", StringComparison.Ordinal)).Select(f => f.Key).Order().ToList();
        var players = Placed("SoundPlayer");

        // A fixed count, which has to change along with the number of outdoor scenes. It also
        // keeps the comparison below from passing on two empty lists.
        Assert.Equal(17, outdoor.Count);
        // Equal lists mean exactly one SoundPlayer in each outdoor scene and none in any other
        // file.
        Assert.Equal(outdoor, players.Select(p => p.File).Order());
        Assert.All(players, player =>
        {
            var fields = player.Component.GetProperty("fields");
            Assert.True(fields.GetProperty("startOnAwake").GetBoolean());
            Assert.All(fields.GetProperty("playList").EnumerateArray(), clip => Assert.StartsWith("sounds/random/", clip.GetString(), StringComparison.Ordinal));
        });
        Report("SoundPlayer", players);
    }

    [Theory]
    [InlineData("action-phone-call", "audioDialog audioFail")]
    [InlineData("action-car-medic-in", "audioAction")]
    [InlineData("action-stekloman-1", "audioAction")]
    [InlineData("action-go-bus-next", "audioAction")]
    [InlineData("action-door-exit-school", "audioAction")]
    [InlineData("action-door-locked", "audioDialog")]
    [InlineData("action-time-machine", "audioDialog audioAction")]
    public void The_actions_that_make_a_sound_in_the_story_name_their_clips(string actionId, string fields)
    {
        // More than one placed action may carry the same id, and then each of them must have the
        // expected sounds.
        var actions = Placed("Action").Where(p => ActionId(p.Component) == actionId).ToList();

        Assert.NotEmpty(actions);
        // The match is exact, so an extra sound field fails just as a missing one does. For
        // action-phone-call the fields found must be audioDialog and audioFail, in that order.
        Assert.All(actions, action => Assert.Equal(fields.Split(' '), ActionSoundFields.Where(f => action.Component.GetProperty("fields").TryGetProperty(f, out _))));
    }

    [Fact]
    public void Every_popup_sounds_as_it_opens_and_closes_and_the_conversation_as_an_answer_is_tapped()
    {
        var popups = PopupTypes.SelectMany(Placed).ToList();

        // Compares totals only: 16 types must give 16 placed components.
        Assert.Equal(PopupTypes.Length, popups.Count);
        Assert.All(popups, popup =>
        {
            var fields = popup.Component.GetProperty("fields");
            Assert.StartsWith("sounds/ui/", fields.GetProperty("onOpenSound").GetString(), StringComparison.Ordinal);
            Assert.StartsWith("sounds/ui/", fields.GetProperty("onCloseSound").GetString(), StringComparison.Ordinal);
        });
        // Assert.Single also proves that the conversation popup is placed just once.
        Assert.True(Assert.Single(Placed("MenuDialog")).Component.GetProperty("fields").TryGetProperty("onTapSound", out _));
        Report("popup sounds", popups);
        Report("action sounds", Placed("Action").Where(p => ActionSoundFields.Any(f => p.Component.GetProperty("fields").TryGetProperty(f, out _))).ToList());
    }

    [Theory]
    [InlineData("location-16", "action-necro-phone-view-1")]
    [InlineData("location-16", "action-necro-phone-view-3")]
    [InlineData("location-18", "action-milk-n-vial")]
    [InlineData("location-18", "action-milk-n-vial-done")]
    [InlineData("location-19", "action-tetradka-get")]
    [InlineData("location-21", "action-comp-printer-page")]
    [InlineData("location-23", "action-time-machine")]
    public void A_close_up_names_an_inactive_camera_marker_of_its_own_scene(string scene, string actionId)
    {
        // The id must occur once in all the files together; the file it was found in is compared
        // further down.
        var action = Assert.Single(Placed("Action"), p => ActionId(p.Component) == actionId);
        var view = action.Component.GetProperty("fields").GetProperty("cameraView").GetString();
        // The cameraView field names the id of the object that carries the Camera, not the id of
        // the Camera component.
        var marker = Assert.Single(Placed("Camera"), p => p.File == SceneFolder + scene + ".scene.json" && p.Object.TryGetProperty("id", out var id) && id.GetString() == view);

        Assert.Equal(SceneFolder + scene + ".scene.json", action.File);
        // GetProperty throws when the property is absent, so the marker has to state active as
        // false and cannot leave it out.
        Assert.False(marker.Object.GetProperty("active").GetBoolean());
    }

    [Fact]
    public void The_interface_helpers_stand_where_the_game_has_a_use_for_them()
    {
        // Comparing the whole list also rules out a second placement, in another file or in the
        // same one.
        Assert.Equal(["scenes/start.scene.json"], Placed("InterfaceMain").Select(p => p.File));
        Assert.Equal(["resources/ui/menu-dialog.template.json"], Placed("ResizeController").Select(p => p.File));
        Assert.Equal(["scenes/location-23.scene.json"], Placed("ObjectRotation").Select(p => p.File));
        Report("close-ups", Placed("Action").Where(p => p.Component.GetProperty("fields").TryGetProperty("cameraView", out _)).ToList());
        // These types are only listed in the output; a type placed nowhere does not fail the test.
        foreach (var type in new[] { "InterfaceMain", "ResizeController", "ObjectRotation", "AnimatorDepended", "AudioSetPlayer", "CostDisplay", "ProgressBarCells", "Camera2D" })
        {
            Report(type, Placed(type));
        }
    }

    private static string Read(string resource)
    {
        using var stream = typeof(Location).Assembly.GetManifestResourceStream(resource)!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// The document is not disposed, since its root element must stay readable after the return.
    /// </summary>
    private static JsonElement Manifest() => JsonDocument.Parse(Read("resources/manifest.json")).RootElement;

    /// <summary>
    /// Gives null when the component has no fields or no action_id, so it can be asked of any
    /// component object.
    /// </summary>
    private static string? ActionId(JsonElement component) =>
        component.TryGetProperty("fields", out var fields) && fields.TryGetProperty("action_id", out var id) ? id.GetString() : null;

    /// <summary>Every component of the type in the files, with its file and the object that carries it.</summary>
    private static List<(string File, JsonElement Object, JsonElement Component)> Placed(string type)
    {
        var found = new List<(string, JsonElement, JsonElement)>();
        // Goes through the files in ordinal order of their names, so results and reports come out
        // in the same order on each run.
        foreach (var (file, root) in Files.Value.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            Walk(file, root, type, found);
        }

        return found;
    }

    /// <summary>
    /// Goes down the tree depth first and adds its finds to the caller's list, so an object's own
    /// components come before those of the objects inside it.
    /// </summary>
    private static void Walk(string file, JsonElement element, string type, List<(string, JsonElement, JsonElement)> found)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            // An object without a components array is no find, but its properties are still
            // searched below.
            if (element.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                found.AddRange(components.EnumerateArray().Where(c => c.TryGetProperty("type", out var t) && t.GetString() == type).Select(c => (file, element, c)));
            }

            // Follows every property, whatever its name, so nested objects are found at any depth.
            // Strings, numbers and other plain values end the descent.
            foreach (var property in element.EnumerateObject())
            {
                Walk(file, property.Value, type, found);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                Walk(file, item, type, found);
            }
        }
    }

    /// <summary>
    /// Captures a whole quoted string that begins with sounds/, without its quotes: "sounds/ui/x"
    /// gives sounds/ui/x.
    /// </summary>
    [GeneratedRegex("\"(sounds/[^\"]+)\"")]
    private static partial Regex ClipPath();

    private void Report(string part, List<(string File, JsonElement Object, JsonElement Component)> places)
    {
        output.WriteLine(part + ": " + (places.Count == 0 ? "placed nowhere" : string.Join(", ", places.Select(p => p.File + " (" + Label(p) + ")"))));
    }

    /// <summary>
    /// Takes the most telling name there is: the action id, else the object's name, else the
    /// component's type.
    /// </summary>
    private static string Label((string File, JsonElement Object, JsonElement Component) place) =>
        ActionId(place.Component) ?? (place.Object.TryGetProperty("name", out var name) ? name.GetString()! : place.Component.GetProperty("type").GetString()!);
}
