/*
 * Checks that PictureWords.Of turns an interface picture's path or bare name into words in the
 * account's current language. Pictures gathers the cases from the JSON embedded in the game
 * assembly, keeps the strings the manifest declares and adds the tool records, and the theory then
 * asks for each one in Russian and English. The other tests pin exact words, the language switch
 * and the description a snapshot of the running game gives a flying tool. FileNames is built from
 * Declared, so the two static fields must stay in that order.
 */
using System.Text.Json;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// The pictures of the interface told in the game's words for a front end without their art: every
/// picture a scene or template names, and every tool's, in both languages, by a name that is no file name.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PictureWordsTests
{
    private const string TemplateSuffix = ".template.json";

    /// <summary>Every picture the packaged manifest declares, by its path ("icons/coin-ingame").</summary>
    private static readonly HashSet<string> Declared =
        JsonDocument.Parse(Read("resources/manifest.json")).RootElement.GetProperty("sprites").EnumerateObject().Select(sprite => sprite.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>Every declared picture's path and its bare name ("tool-vodka"), as a texture is named.</summary>
    private static readonly HashSet<string> FileNames =
        Declared.SelectMany(path => new[] { path, path[(path.LastIndexOf('/') + 1)..] }).ToHashSet(StringComparer.Ordinal);

    /// <summary>Every picture a scene file or a template names, with the file that names it, and every tool's picture.</summary>
    public static TheoryData<string, string> Pictures()
    {
        // A set of pairs: a picture named twice in one file gives one case, while the same picture
        // in two files gives two, so a failure can tell which file needs the words.
        var named = new SortedSet<(string Picture, string Where)>();
        foreach (var file in typeof(Location).Assembly.GetManifestResourceNames().Where(name => name.StartsWith("scenes/", StringComparison.Ordinal) || name.EndsWith(TemplateSuffix, StringComparison.Ordinal)))
        {
            // The parser's default is to throw on comments, so they are skipped to let commented
            // scene and template files through.
            var root = JsonDocument.Parse(Read(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }).RootElement;
            // Strings yields text from any depth, labels and ids included; only an exact,
            // case-sensitive match with a manifest path counts as a picture.
            foreach (var value in Strings(root).Where(Declared.Contains))
            {
                named.Add((value, file));
            }
        }

        // Tools are added without the manifest filter, so a tool's picture needs words even when
        // the manifest does not declare its path.
        foreach (var tool in RecordTool.tools)
        {
            named.Add(("tools/" + tool.visual, "the tool catalogue"));
        }

        var data = new TheoryData<string, string>();
        foreach (var (picture, where) in named)
        {
            data.Add(picture, where);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_told_by_its_name_in_both_languages_never_by_a_file_name(string picture, string where)
    {
        using var harness = new EngineHarness(typeof(PictureWords).Assembly);
        Account.Init();

        foreach (var language in new[] { Language.Russian, Language.English })
        {
            Account.language = language;
            var words = PictureWords.Of(picture);

            // Comes first because null or blank words would make the two checks below meaningless;
            // it also backs the null-forgiving marks there.
            Assert.False(string.IsNullOrWhiteSpace(words), $"{picture} ({where}) has no words in {language}");
            // Compares the whole text with each entry of the set: "tool-vodka" as an answer fails,
            // whereas a longer text that merely contains it passes.
            Assert.DoesNotContain(words!, FileNames);
            Assert.False(words!.StartsWith("txt", StringComparison.Ordinal), $"{picture} ({where}) is told by the key {words}");
        }
    }

    [Fact]
    public void The_pictures_the_issue_met_are_told_by_their_names()
    {
        using var harness = new EngineHarness(typeof(PictureWords).Assembly);
        Account.Init();
        Account.language = Language.Russian;

        // Mixes full paths with a bare name ("tool-vodka" has no folder), since both forms must
        // find their words.
        Assert.Equal(
            ["Бутылка из-под лимонада", "Бутылка из винного", "Бутылка из-под молока", "Телефонный диск", "Копейка"],
            new[] { "tools/tool-bottle-1", "tool-vodka", "tools/tool-bottle-milk", "minigames/phone-dial", "icons/coin-ingame" }.Select(PictureWords.Of));
        // An unknown picture gives null and not its own name back, so a caller can tell that there
        // are no words.
        Assert.Null(PictureWords.Of("promo.png"));
    }

    [Fact]
    public void The_words_follow_the_language_switch()
    {
        using var harness = new EngineHarness(typeof(PictureWords).Assembly);
        Account.Init();
        Account.language = Language.Russian;
        Assert.Equal("Телефонный диск", PictureWords.Of("minigames/phone-dial"));

        // The same picture is asked again in the same harness, so words remembered from the first
        // lookup would fail here.
        Account.language = Language.English;

        Assert.Equal("Telephone dial", PictureWords.Of("minigames/phone-dial"));
    }

    [Fact]
    public void In_the_running_game_a_picked_up_tool_flies_to_its_cell_told_by_its_name()
    {
        using var game = new WorldGame();
        game.StartInYard();
        Account.SetLanguage(Language.Russian);
        Account.AddTool(new ToolReport(ToolType.Bottle_2, new Vector3(960f, 540f, 0f), true, false), true);
        var recorder = game.Harness.Runtime.Module<SnapshotRecorder>();
        // The flight may exist before its image has a texture, so the wait is for the texture and
        // not just for the object.
        game.Harness.RunUntil(() => GameObject.FindObjectsOfType<OutFlyTool>().Any(flight => flight.image?.texture is not null), 2f, "the bottle sets off");
        game.Harness.RunFrames(2);

        var flight = GameObject.FindObjectOfType<OutFlyTool>()!.image!;
        // Matches by instance id, and Single also requires that the snapshot lists the flying
        // image exactly once.
        var flying = recorder.Take().Interface.Elements.Single(e => e.Id == flight.InstanceId);
        Assert.Equal(("tool-bottle-2", "Бутылка из-под кефира"), (flying.Texture, flying.Description));
        // Widens the check to the whole interface: an element whose sprite name, or else texture
        // name, is a declared picture must carry a description. Elements without a picture, or
        // with an undeclared one, are passed over.
        Assert.DoesNotContain(recorder.Take().Interface.Elements, e => (e.Image?.Sprite ?? e.Texture) is { } picture && FileNames.Contains(picture) && e.Description is null);
    }

    /// <summary>
    /// Walks the tree depth first and yields string values only, not property names; numbers,
    /// booleans and nulls give nothing. For example {"a": ["x", {"b": "y"}], "c": 1} gives "x",
    /// "y".
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => [element.GetString()!],
        JsonValueKind.Object => element.EnumerateObject().SelectMany(property => Strings(property.Value)),
        JsonValueKind.Array => element.EnumerateArray().SelectMany(Strings),
        _ => [],
    };

    /// <summary>
    /// The resource name must match exactly: for an unknown one the stream is null and the
    /// StreamReader constructor throws.
    /// </summary>
    private static string Read(string resource)
    {
        using var stream = typeof(Location).Assembly.GetManifestResourceStream(resource)!;
        return new StreamReader(stream).ReadToEnd();
    }
}
