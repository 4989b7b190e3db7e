/*
 * Checks the dialog table as data: how many dialogs and answers it has, how results and links are
 * spread, how text keys are formed, and how dialogs chain together. The counting tests work on two
 * shared static lists, the designed dialogs and their flattened answers, while tests of single
 * dialogs go through Dialogs.GetDialog. The counts overlap on purpose-built partitions, so one
 * edited answer may fail several tests, and the sums show whether the new numbers still agree.
 * Chains are measured by a recursive helper that also fails on a cycle.
 */
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.Tests.Tables;

/// <summary>The shape the dialog table was designed with: its 546 dialogs, and the two added for the night bus back.</summary>
public sealed class DialogTableShapeTests
{
    /// <summary>
    /// Take relies on the two added dialogs standing at the end of the list; a dialog inserted
    /// earlier would push a designed one out of this slice and shift the counts.
    /// </summary>
    private static readonly List<RecordDialog> Table = Dialogs.dialogs.Take(546).ToList();
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Table. A dialog with null
    /// answers would throw here and fail the whole class, not one test.
    /// </summary>
    private static readonly List<RecordDialogAnswer> Answers = Table.SelectMany(d => d.answers!).ToList();

    [Fact]
    public void The_table_has_its_dialogs_and_answers_and_ids_are_unique()
    {
        Assert.Equal(548, Dialogs.dialogs.Count);
        Assert.Equal(694, Answers.Count);
        Assert.Equal(548, Dialogs.dialogs.Select(d => d.id).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal("dialog-action-hunter-1-notready", Table[0].id);
        Assert.Equal("dialog-action-time-machine", Table[^1].id);
        // The 539 prefixed ids and the seven exceptions listed next add up to 546, so a new id
        // without the prefix must be added to that list in table order.
        Assert.Equal(539, Table.Count(d => d.id!.StartsWith("dialog-", StringComparison.Ordinal)));
        Assert.Equal(
            ["dialog1-1", "dialog1-2", "dialog1-3", "action-school-nobag1", "action-school-nobag2", "action-school-nobag3", "action-door-time-machine-notready"],
            Table.Select(d => d.id!).Where(id => !id.StartsWith("dialog-", StringComparison.Ordinal)));
    }

    [Fact]
    public void Answers_per_dialog_results_and_endings_come_in_the_designed_numbers()
    {
        // The spread agrees with both totals: 404 + 137 + 4 + 1 = 546 dialogs, and 404 + 2*137 +
        // 3*4 + 4 = 694 answers.
        Assert.Equal(new Dictionary<int, int> { [1] = 404, [2] = 137, [3] = 4, [4] = 1 }, Table.GroupBy(d => d.answers!.Count).ToDictionary(g => g.Key, g => g.Count()));
        Assert.Equal(new Dictionary<short, int> { [-1] = 433, [1] = 130, [0] = 126, [-2] = 5 }, Answers.GroupBy(a => a.result).ToDictionary(g => g.Key, g => g.Count()));
        // This and the next check split the answers by whether they lead on. Per result the halves
        // add up to the totals above, for example 283 + 150 = 433 for -1, and -2 occurs only among
        // answers that end the conversation.
        Assert.Equal(new Dictionary<short, int> { [-1] = 283, [1] = 128, [-2] = 5, [0] = 3 },
            Answers.Where(a => a.next_dialog_id is null).GroupBy(a => a.result).ToDictionary(g => g.Key, g => g.Count()));
        Assert.Equal(new Dictionary<short, int> { [-1] = 150, [0] = 123, [1] = 2 },
            Answers.Where(a => a.next_dialog_id is not null).GroupBy(a => a.result).ToDictionary(g => g.Key, g => g.Count()));
        // The three groups are: all answers end, all lead on, or mixed; 292 + 171 + 83 = 546. All
        // is true for an empty list, so a dialog without answers would be counted in both of the
        // first two groups.
        Assert.Equal(
            (292, 171, 83),
            (Table.Count(d => d.answers!.All(a => a.next_dialog_id is null)), Table.Count(d => d.answers!.All(a => a.next_dialog_id is not null)),
             Table.Count(d => d.answers!.Any(a => a.next_dialog_id is null) && d.answers!.Any(a => a.next_dialog_id is not null))));
    }

    [Fact]
    public void Fourteen_answers_tap_themselves_the_first_of_both_dialogs_of_each_night_figure()
    {
        var timed = Table.Where(d => d.answers!.Any(a => a.delay != 0)).ToList();

        Assert.Equal(Enumerable.Range(1, 7).SelectMany(n => new[] { $"dialog-action-hunter-{n}-notready", $"dialog-action-hunter-{n}-ready" }), timed.Select(d => d.id));
        // In both dialogs of a pair the timed answer comes first, gives result -1 and leads
        // nowhere.
        Assert.All(timed, d => Assert.Equal((5f, (short)-1, (string?)null), (d.answers![0].delay, d.answers[0].result, d.answers[0].next_dialog_id)));
        // Fourteen dialogs with a timed first answer and fourteen timed answers overall leave no
        // room for a second delay in any of them.
        Assert.Equal(14, Answers.Count(a => a.delay != 0));
    }

    [Fact]
    public void Buy_answers_have_no_text_and_end_the_conversation()
    {
        // Position counts from 1, to match the numbering used in answer keys.
        var buys = Table.SelectMany(d => d.answers!.Select((a, i) => (Dialog: d.id, Position: i + 1, Answer: a))).Where(x => x.Answer.result == -2).ToList();

        Assert.Equal(
            [("dialog-beer-notready", 2), ("dialog-wineshop-vodka-noready2-question", 1), ("dialog-action-icecream-notready2", 2), ("dialog-action-kolbasa-get-notready4", 2), ("dialog-action-buy-scary-vial-notready3", 3)],
            buys.Select(b => (b.Dialog!, b.Position)));
        Assert.All(buys, b => Assert.Equal((null, null), (b.Answer.text_key, b.Answer.next_dialog_id)));
    }

    [Fact]
    public void Chains_have_their_roots_merges_and_no_cycle_and_the_longest_runs_nine_dialogs()
    {
        // Built from the full list rather than Table, so a designed dialog may link to one of the
        // added two.
        var ids = Dialogs.dialogs.Select(d => d.id!).ToHashSet(StringComparer.Ordinal);
        // Maps each dialog to the distinct dialogs leading to it. Being a set, it counts a source
        // once: three answers of dialog-action-comp-girl-print-ready2 lead to
        // dialog-action-comp-girl-print-ready4, which makes one predecessor, not a merge.
        var before = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var dialog in Table)
        {
            foreach (var next in dialog.answers!.Select(a => a.next_dialog_id).OfType<string>())
            {
                Assert.Contains(next, ids);
                before.TryAdd(next, new HashSet<string>(StringComparer.Ordinal));
                before[next].Add(dialog.id!);
            }
        }

        // A root is a dialog that no answer in Table leads to, so it never became a key of the
        // map.
        Assert.Equal(287, Table.Count(d => !before.ContainsKey(d.id!)));
        Assert.Equal(10, before.Count(b => b.Value.Count >= 2));
        Assert.Equal(9, Table.Max(d => Length(d.id!, [])));
        Assert.Equal(9, Length("dialog-action-exam-history-ready", []));
    }

    [Fact]
    public void Question_and_answer_keys_follow_their_dialog_in_the_designed_numbers()
    {
        Assert.Equal(
            (305, 167, 74),
            (Table.Count(d => d.text_key == "text-" + d.id + "-question"), Table.Count(d => d.text_key == d.id + "-question"),
             Table.Count(d => d.text_key != "text-" + d.id + "-question" && d.text_key != d.id + "-question")));
        var other = 0;
        foreach (var dialog in Table)
        {
            // Cuts by length without looking at the ending, so a question key shorter than the
            // suffix would throw.
            var stem = dialog.text_key![..^"-question".Length];
            for (var i = 0; i < dialog.answers!.Count; i++)
            {
                var key = dialog.answers[i].text_key;
                // The expected key builds on the question key, not on the dialog id, and is
                // numbered only when there are several answers. For
                // dialog-action-hunter-1-notready the stem gives
                // text-dialog-action-hunter-1-answer, but the key has -notready- in it, so it
                // counts as other. Null keys are skipped.
                if (key is not null && key != (dialog.answers.Count == 1 ? stem + "-answer" : stem + "-answer" + (i + 1)))
                {
                    other++;
                }
            }
        }

        Assert.Equal(120, other);
        Assert.Equal("text-dialog-action-hunter-1-question", Dialogs.GetDialog("dialog-action-hunter-1-ready")!.text_key);
    }

    /// <summary>
    /// Each answer is written as text key, next dialog, result and delay, joined by bars, with
    /// semicolons between answers. A single space stands for null, so a buy answer reads " |
    /// |-2|0".
    /// </summary>
    [Theory]
    [InlineData("dialog-action-hunter-1-notready", "text-dialog-action-hunter-1-question", "text-dialog-action-hunter-1-notready-answer| |-1|5")]
    [InlineData("dialog-action-hunter-1-ready", "text-dialog-action-hunter-1-question", "text-dialog-action-hunter-1-notready-answer| |-1|5;text-dialog-action-hunter-1-ready-answer| |1|0")]
    [InlineData("dialog1-1", "text-dialog1-1-question", "text-dialog1-1-answer1|dialog1-2|0|0;text-dialog1-1-answer2|dialog1-3|0|0")]
    [InlineData("dialog1-2", "text-dialog1-2-question", "text-dialog1-2-answer1| |-1|0")]
    [InlineData("dialog-beer-notready", "text-dialog-beer-notready-question", "text-dialog-beer-notready-answer| |-1|0; | |-2|0")]
    [InlineData("dialog-action-kolbasa-get-notready2", "text-dialog-action-kolbasa-get-ready2-question",
        "text-dialog-action-kolbasa-get-ready2-answer1|dialog-action-kolbasa-get-notready3|-1|0;text-dialog-action-kolbasa-get-ready2-answer2|dialog-action-kolbasa-get-notready4|-1|0")]
    [InlineData("dialog-action-kolbasa-get-notready3", "text-dialog-action-kolbasa-get-ready3-question",
        "text-dialog-action-kolbasa-get-ready3-answer| |-1|0;text-dialog-action-kolbasa-get-ready2-answer2|dialog-action-kolbasa-get-notready4|-1|0")]
    [InlineData("dialog-action-kolbasa-get-notready4", "text-dialog-action-kolbasa-get-ready4-question",
        "text-dialog-action-kolbasa-get-notready4-answer|dialog-action-kolbasa-get-notready5|-1|0; | |-2|0")]
    [InlineData("dialog-action-electric-pliers-ready", "text-dialog-action-electric-pliers-ready-question", "text-dialog-action-electric-pliers-ready-answer|dialog-action-electric-pliers-ready2|-1|0")]
    [InlineData("dialog-action-electric-pliers-ready2", "text-dialog-action-electric-pliers-ready2-question", "text-dialog-action-electric-pliers-ready2-answer|dialog-action-electric-pliers-ready3|-1|0")]
    [InlineData("dialog-action-electric-pliers-ready3", "text-dialog-action-electric-pliers-ready3-question", "text-dialog-action-electric-pliers-ready3-answer| |1|0")]
    [InlineData("dialog-action-get-book-notready", "text-dialog-action-get-book-question", "text-dialog-action-get-book-notready-answer| |0|0")]
    [InlineData("dialog-action-comp-girl-print-ready2", "dialog-action-comp-girl-print-ready2-question",
        "dialog-action-comp-girl-print-ready2-answer1|dialog-action-comp-girl-print-ready4|-1|0;dialog-action-comp-girl-print-ready2-answer2|dialog-action-comp-girl-print-ready4|-1|0;"
        + "dialog-action-comp-girl-print-ready2-answer3|dialog-action-comp-girl-print-ready3|-1|0;dialog-action-comp-girl-print-ready2-answer4|dialog-action-comp-girl-print-ready4|-1|0")]
    [InlineData("dialog-action-time-machine", "dialog-action-time-machine-question", "dialog-action-time-machine-answer1| |-1|0;dialog-action-time-machine-answer2| |1|0")]
    [InlineData("dialog-action-phone-nn-noanswer", "text-dialog-action-phone-nn-noanswer-question", "text-dialog-action-phone-nn-noanswer-answer| |0|0")]
    [InlineData("dialog-action-phone-nn-notready", "text-dialog-action-phone-nn-notready-question", "text-dialog-action-phone-nn-notready-answer| |0|0")]
    [InlineData("dialog-action-exam-history-ready8", "text-dialog-action-exam-history-ready8-question", "text-dialog-action-exam-history-ready8-answer|dialog-action-exam-history-win|0|0")]
    [InlineData("dialog-action-exam-history-win", "text-dialog-action-exam-history-win-question", "text-dialog-action-exam-history-win-answer| |1|0")]
    public void A_dialog_given_in_full_holds_exactly_its_answers(string id, string question, string answers)
    {
        var dialog = Dialogs.GetDialog(id)!;

        Assert.Equal(question, dialog.text_key);
        Assert.Equal(answers, string.Join(";", dialog.answers!.Select(a => $"{a.text_key ?? " "}|{a.next_dialog_id ?? " "}|{a.result}|{a.delay}")));
    }

    [Fact]
    public void The_history_exam_leads_on_through_nine_dialogs_without_a_choice()
    {
        // The first id has no number, and Range(2, 7) yields 2 to 8, so the list holds eight
        // dialogs; dialog-action-exam-history-win is the ninth.
        var chain = new[] { "dialog-action-exam-history-ready" }.Concat(Enumerable.Range(2, 7).Select(k => $"dialog-action-exam-history-ready{k}")).ToList();

        for (var k = 0; k < chain.Count; k++)
        {
            // Single fails on a second answer, which is what proves there is no choice along the
            // way.
            var answer = Assert.Single(Dialogs.GetDialog(chain[k])!.answers!);
            Assert.Equal((k + 1 < chain.Count ? chain[k + 1] : "dialog-action-exam-history-win", (short)0), (answer.next_dialog_id, answer.result));
        }
    }

    [Theory]
    [InlineData(2, "dialog-action-hunter-2-notready", "dialog-action-hunter-2-ready")]
    [InlineData(7, "dialog-action-hunter-7-notready", "dialog-action-hunter-7-ready")]
    public void Each_night_figure_has_the_same_pair_of_dialogs_with_its_own_keys(int n, string notready, string ready)
    {
        Assert.Equal(($"text-dialog-action-hunter-{n}-question", $"text-dialog-action-hunter-{n}-question"), (Dialogs.GetDialog(notready)!.text_key, Dialogs.GetDialog(ready)!.text_key));
        // The ready dialog reuses the notready answer as its first and adds its own second.
        Assert.Equal([$"text-dialog-action-hunter-{n}-notready-answer", $"text-dialog-action-hunter-{n}-ready-answer"], Dialogs.GetDialog(ready)!.answers!.Select(a => a.text_key));
    }

    /// <summary>
    /// Returns the number of dialogs on the longest route from id, counting id itself:
    /// dialog-action-electric-pliers-ready3 gives 1, ready2 gives 2 and ready gives 3. The path set
    /// holds only the dialogs on the current route, and callers start with an empty one.
    /// </summary>
    private static int Length(string id, HashSet<string> path)
    {
        Assert.True(path.Add(id), "a chain leads back to " + id);
        // Max runs the lazy query, so the recursion finishes before id leaves the path.
        // DefaultIfEmpty supplies 0 where no answer leads on, since Max over an empty sequence of
        // ints throws.
        var longest = 1 + (Dialogs.GetDialog(id)!.answers!.Select(a => a.next_dialog_id).OfType<string>().Select(next => Length(next, path)).DefaultIfEmpty(0).Max());
        // Without this removal a dialog reached by two separate routes would be reported as a
        // cycle.
        path.Remove(id);
        return longest;
    }
}
