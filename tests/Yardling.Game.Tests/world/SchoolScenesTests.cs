/*
 * Checks which of the school's story-dependent objects are active when a scene is entered with a
 * given set of actions already done. Each row of Moments gives a scene, the done actions and the
 * names expected; Watched gives the names compared for that scene, so a watched object missing
 * from the row must be hidden. xUnit builds a new instance for each row, so the constructor starts
 * a fresh game and Dispose ends it, and no row inherits another's progress.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The school's people and things that change with the story, entered as a returning player
/// finds them: each of Olga's, Maria Ivanovna's, the engineer's and the history teacher's moments
/// stands alone in its place once the moment before it is done, and what is taken at night is gone.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class SchoolScenesTests : IDisposable
{
    /// <summary>
    /// Each name must belong to exactly one object in the running game, active or not, because the
    /// lookup uses Single and throws on none or two. A name expected in Moments but left out here
    /// makes its row fail.
    /// </summary>
    private static readonly Dictionary<string, string[]> Watched = new()
    {
        ["location-6"] =
        [
            "Pavel Andreevich under the sink", "Pavel Andreevich standing by the mended sink",
            "the girls", "the girls waiting with the textbook",
            "Maria Ivanovna, too busy for helpers", "Maria Ivanovna with the watering can", "Maria Ivanovna waiting at her bench",
            "Viktor Petrovich, the history teacher", "Viktor Petrovich, ready to listen",
        ],
        ["location-7"] =
        [
            "Olga registering the exams", "Olga working at her desk", "Olga at the tie ceremony", "Olga giving the first pioneer task",
            "Olga waiting to hear about the veteran", "the troop lined up for the ceremony",
        ],
        ["location-11-night"] =
        [
            "the key glinting in the plughole", "the glowing heart", "bugle", "the locked biology room door", "the locked pioneer room door",
        ],
    };

    private readonly WorldGame game = new();

    public SchoolScenesTests()
    {
        // The start comes first because the test marks actions through ActionsManager.Instance
        // before it enters any school scene.
        game.StartInYard();
        WorldGame.StopClock();
    }

    /// <summary>
    /// The done actions are the whole progress of a row, not a step on from the row above: the
    /// third row leaves out action-engineer, so Pavel Andreevich is back under the sink.
    /// </summary>
    public static TheoryData<string, string[], string[]> Moments() => new()
    {
        { "location-6", [], ["Pavel Andreevich under the sink", "the girls", "Maria Ivanovna, too busy for helpers", "Viktor Petrovich, the history teacher"] },
        { "location-6", ["action-engineer"], ["Pavel Andreevich standing by the mended sink", "the girls", "Maria Ivanovna, too busy for helpers", "Viktor Petrovich, the history teacher"] },
        {
            "location-6", ["action-girls-history", "action-teacher-biology-notask"],
            ["Pavel Andreevich under the sink", "the girls waiting with the textbook", "Maria Ivanovna with the watering can", "Viktor Petrovich, the history teacher"]
        },
        {
            "location-6", ["action-girls-history", "action-teacher-biology-notask", "action-teacher-biology-task", "action-exam-history"],
            ["Pavel Andreevich under the sink", "the girls waiting with the textbook", "Maria Ivanovna waiting at her bench", "Viktor Petrovich, ready to listen"]
        },
        { "location-7", [], ["Olga registering the exams"] },
        { "location-7", ["action-paineer-manager-dnevnik"], ["Olga working at her desk"] },
        { "location-7", ["action-paineer-manager-dnevnik", "action-paineer-manager-hide"], ["Olga at the tie ceremony", "the troop lined up for the ceremony"] },
        {
            "location-7", ["action-paineer-manager-dnevnik", "action-paineer-manager-hide", "action-paineer-manager-triumf"],
            ["Olga giving the first pioneer task", "the troop lined up for the ceremony"]
        },
        {
            "location-7", ["action-paineer-manager-dnevnik", "action-paineer-manager-hide", "action-paineer-manager-triumf", "action-paineer-manager-veteran", "action-paineer-manager-triumf-hide"],
            ["Olga waiting to hear about the veteran"]
        },
        { "location-11-night", [], ["the key glinting in the plughole", "the glowing heart", "bugle", "the locked biology room door", "the locked pioneer room door"] },
        {
            "location-11-night", ["action-scary-keys-biology-get", "action-door-biology-locked", "action-get-scary-heart"],
            ["bugle", "the locked pioneer room door"]
        },
        { "location-11-night", ["action-door-pioneer-room-night", "action-get-horn"], ["the key glinting in the plughole", "the glowing heart", "the locked biology room door"] },
    };

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_moment_of_the_story_shows_what_stands_there_then_and_nothing_else(string scene, string[] done, string[] shown)
    {
        // The states are set before the scene is entered, so the test sees what a returning player
        // finds, not a change during the visit. An empty list leaves the story untouched.
        foreach (var action_id in done)
        {
            ActionsManager.Instance!.SetActionState(action_id, RecordAction.State.Done);
        }

        game.EnterScene(scene);

        Assert.Equal(scene, Scenes.ActiveSceneName);
        // The list has to include inactive objects too, or Single would throw for a hidden one.
        var objects = game.Harness.Runtime.Objects.ToList();
        var visible = Watched[scene].Where(name => objects.Single(o => o.Name == name).ActiveInHierarchy);
        // Both sides are sorted, so the order of names in a row is free. With the first three
        // location-7 actions done, two of the six watched names must remain and the other four
        // must be inactive.
        Assert.Equal(shown.Order(StringComparer.Ordinal), visible.Order(StringComparer.Ordinal));
    }
}
