using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>The hint at the tasks button of the running game, on a machine with a touch screen and on one with a mouse only.</summary>
[Collection(TestCollections.EngineState)]
public sealed class TaskHintWordsTests : IDisposable
{
    private readonly WorldGame game = new();

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(true, Language.English, "Your tasks are here: tap to see them")]
    [InlineData(true, Language.Russian, "Здесь твои задачи: нажми, чтобы их увидеть")]
    [InlineData(false, Language.English, "Your tasks are here: click to see them")]
    [InlineData(false, Language.Russian, "Здесь твои задачи: щёлкни, чтобы их увидеть")]
    public void The_task_hint_speaks_of_a_tap_on_a_touch_screen_and_of_a_click_without_one(bool touch, Language language, string words)
    {
        Harness.Runtime.Module<InputSystem>().TouchSupported = touch;
        StartWithTheHint(language);

        Assert.Equal(words, HintText());
    }

    [Fact]
    public void The_task_hint_shown_for_the_mouse_turns_to_a_tap_when_the_page_reports_a_touch_screen()
    {
        StartWithTheHint(Language.English);
        Assert.Equal("Your tasks are here: click to see them", HintText());

        Harness.Runtime.Module<InputSystem>().TouchSupported = true;
        Harness.RunFrame();

        Assert.Equal("Your tasks are here: tap to see them", HintText());
    }

    /// <summary>Starts the yard from a save in the language the player chose when he last played, so the hint's words are chosen once, as at a real start.</summary>
    private void StartWithTheHint(Language language)
    {
        WorldGame.SeedSave(record => record.language = language);
        game.StartInYard();
        WorldGame.StopClock();
        // The hint shown at the start is read in the frame after, once its label has started.
        Harness.RunFrame();
        Assert.True(GameObject.FindObjectOfType<TutorTasks>()!.visual!.ActiveInHierarchy);
    }

    private static string HintText() => GameObject.FindObjectOfType<TutorTasks>()!.visual!.GetComponentInChildren<Text>()!.text;
}
