/*
 * Drives the conversation popup in a running start scene and checks its lines, its answers and the
 * result it reports. The constructor starts the game, Open shows a dialog with results.Add as its
 * callback, and the tests then tap answers and run the harness forward, since opening, timers and
 * closing take game time. The test class instance is new for each test, so results starts empty
 * and its exact content shows both which result came and that it came once.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Story;
using Yardling.Game.Tests.Services;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Story;

/// <summary>The conversation popup of the start scene: dialog chains, numbered, timed and buy answers, and the result it hands back after closing.</summary>
[Collection(TestCollections.EngineState)]
public sealed class MenuDialogTests : IDisposable
{
    private readonly WorldGame game = new();
    private readonly List<int> results = [];

    public MenuDialogTests()
    {
        // Set before the game starts, so startup runs at this step too. It also fixes the grain of
        // the waits: 0.55 s is eleven frames.
        game.Harness.FrameSeconds = 0.05f;
        StoreGame.AskForTheSimulatedStore(game.Harness);
        game.StartInFirstLocation();
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    private static MenuDialog Popup => MenuDialog.Instance!;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Switches the popup on, gives it the dialog and runs past the opening, so a tap that follows
    /// meets a popup that has settled. Tests about the opening itself call SwitchOn and Set
    /// directly.
    /// </summary>
    private void Open(string dialog_id)
    {
        Popup.SwitchOn();
        Popup.Set(dialog_id, results.Add);
        Harness.RunFor(0.55f);
    }

    /// <summary>
    /// Spoken lines come first, then the open answers. Only an answer with an index text gets its
    /// number in front, so "1 " at the start of an entry marks it as an answer.
    /// </summary>
    private static List<string> Lines() =>
        [.. Popup.items.Concat(Popup.itemsAnswers).Select(line => (line.textIndex?.text is { } number && Popup.itemsAnswers.Contains(line) ? number + " " : string.Empty) + line.text!.text)];

    [Fact]
    public void A_chain_keeps_the_earlier_lines_faded_numbers_the_answers_and_hands_the_final_result_back_after_the_close()
    {
        Open("dialog-alkoman-lying-first");
        Assert.Equal(2, Lines().Count);
        Assert.StartsWith("1 ", Lines()[1], StringComparison.Ordinal);
        Assert.True(Popup.itemsSlicer!.GameObject.ActiveSelf);

        // A tapped answer joins the spoken lines and the next line follows it, so one line becomes
        // three; only the newest keeps full alpha.
        Popup.itemsAnswers[0].OnTap();
        Harness.RunFrame();
        Assert.Equal([0.8f, 0.8f, 1f], Popup.items.Select(line => line.canvasGroup!.alpha));
        Popup.itemsAnswers[0].OnTap();
        Popup.itemsAnswers[0].OnTap();

        Assert.False(Popup.itemsSlicer.GameObject.ActiveSelf);
        Assert.Empty(Popup.itemsAnswers);
        // One opening line, two more for each of the two answers that lead on, and the final
        // answer alone: 1 + 2 + 2 + 1.
        Assert.Equal(6, Popup.items.Count);
        Assert.True(TouchObjectsController.Instance!.IsLocked);
        var unlockedWhenHeard = new List<bool>();
        // Swapped in after the final tap, so the popup must read the callback when it closes, not
        // when the answer is tapped. It also records that touches are still locked at that moment.
        Popup.onComplete = result =>
        {
            unlockedWhenHeard.Add(!TouchObjectsController.Instance!.IsLocked);
            results.Add(result);
        };
        Harness.RunFor(0.45f);
        Assert.Empty(results);
        Harness.RunFor(0.1f);

        Assert.Equal([1], results);
        Assert.Equal([false], unlockedWhenHeard);
        Assert.False(Popup.isOn);
        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }

    [Fact]
    public void The_answers_are_numbered_in_table_order_and_an_answer_leading_on_does_not_end_the_talk_whatever_its_result()
    {
        Open("dialog-action-phone1-01");
        Assert.Equal(["1", "2"], Popup.itemsAnswers.Select(line => line.textIndex!.text));

        Popup.itemsAnswers[1].OnTap();
        // Longer than a close takes, so a talk wrongly ended by this answer would have reported by
        // now.
        Harness.RunFor(1f);

        Assert.True(Popup.isOn);
        Assert.Equal("dialog-action-phone1-01-2", Popup.currentDialog!.id);
        Assert.Empty(results);
    }

    [Fact]
    public void A_timed_answer_fills_its_bar_and_fails_the_talk_after_five_seconds()
    {
        Open("dialog-action-hunter-1-notready");
        var line = Popup.itemsAnswers.Single();
        Assert.True(line.progress!.GameObject.ActiveSelf);
        // With the 0.55 s in Open this makes 3 s since the dialog was set. Of five seconds that is
        // 0.6, or about 0.5 if the opening is not counted, hence the range.
        Harness.RunFor(2.45f);
        Assert.InRange(line.progress.fillAmount, 0.5f, 0.6f);

        Harness.RunFor(3.1f);

        Assert.Equal([-1], results);
        Assert.False(Popup.isOn);
    }

    [Fact]
    public void The_buy_answer_names_the_pack_that_covers_the_missing_money_and_its_price_and_passes_the_purchase_result()
    {
        Open("dialog-wineshop-vodka-noready2-question");
        var buy = Popup.itemsAnswers[0];

        // Five kopecks held, one rouble twenty needed: the three-rouble pack covers the rest.
        Assert.Equal("купить 3 руб СССР\nза 89,00 руб", buy.text!.text);
        buy.OnTap();
        Harness.RunFor(0.55f);

        Assert.Equal("купить 3 руб СССР\nза 89,00 руб", Popup.items[^1].text!.text);
        Assert.Equal([-2], results);
    }

    [Fact]
    public void A_new_conversation_replaces_the_lines_and_the_callback_of_the_one_on_show()
    {
        Open("dialog1-1");
        var replaced = new List<int>();
        // Set without a second SwitchOn, while the first dialog is still showing.
        Popup.Set("dialog-box-tv-noready", replaced.Add);

        Harness.RunFrame();
        Assert.Equal("dialog-box-tv-noready", Popup.currentDialog!.id);
        Assert.Equal(2, Popup.items.Count + Popup.itemsAnswers.Count);
        Popup.itemsAnswers[0].OnTap();
        Harness.RunFor(0.6f);

        Assert.Equal([-1], replaced);
        Assert.Empty(results);
    }

    [Fact]
    public void A_final_answer_tapped_while_the_popup_still_opens_closes_it_once_it_has_opened()
    {
        Popup.SwitchOn();
        Popup.Set("dialog-box-tv-noready", results.Add);
        // A single frame leaves the popup still opening when the answer is tapped; the 1.1 s
        // afterwards has room for the rest of the opening and the whole close.
        Harness.RunFrame();

        Popup.itemsAnswers[0].OnTap();
        Harness.RunFor(1.1f);

        Assert.Equal([-1], results);
        Assert.False(Popup.isOn);
    }

    [Fact]
    public void A_dialog_missing_from_the_table_is_logged_and_closes_the_popup_with_no_outcome()
    {
        // An ordinary talk first leaves its lines and a -1 behind, so the missing dialog must
        // clear the lines and add its own 0, which differs from a failure.
        Open("dialog1-3");
        Popup.itemsAnswers[0].OnTap();
        Harness.RunFor(0.6f);
        Assert.Equal([-1], results);

        Open("dialog-nowhere");
        Harness.RunFor(0.6f);

        Assert.True(Harness.LogContains("no dialog found for dialog_id=dialog-nowhere", LogLevel.Error));
        Assert.Empty(Popup.items);
        Assert.Equal([-1, 0], results);
        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }
}
