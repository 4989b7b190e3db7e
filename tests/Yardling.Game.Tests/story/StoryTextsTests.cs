/*
 * Pins the content of StoryData.Strings: how many rows there are, the order and uniqueness of
 * their keys, which rows have an empty English text, and how long a written text may be. The tests
 * share one static list and only read it, so they can run in any order. One test counts rows by
 * the key group that Family works out from the prefix, while another counts by position between
 * two keys, so adding, moving or removing a row can break several tests at once. InterfaceKeys
 * supplies the keys of a second string table, so that a key left in place of an English text can
 * be recognised.
 */
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.Tests.Story;

/// <summary>The story rows of the built-in strings: their keys in order, which have English, and the texts written so far.</summary>
public sealed class StoryTextsTests
{
    /// <summary>
    /// A text counts as unwritten only if it equals this whole word. The length and title tests
    /// skip a row whose Russian text is this, and the last test fails while one is left in either
    /// language.
    /// </summary>
    private const string Todo = "TODO";
    private static readonly List<(string Key, string English, string Russian)> Rows = StoryData.Strings;

    [Fact]
    public void The_story_rows_follow_the_interface_rows_in_their_fixed_order()
    {
        Assert.Equal(1492, Rows.Count);
        // The first and last keys pin only the two ends of the list. Order inside it is held in
        // part by the runs of rows further down.
        Assert.Equal("txt_location_1_night_first", Rows[0].Key);
        Assert.Equal("txt-name-tool-bread", Rows[^1].Key);
        // As many distinct keys as rows means no duplicates. The comparison is ordinal, so keys
        // that differ in case count as different.
        Assert.Equal(1492, Rows.Select(r => r.Key).Distinct(StringComparer.Ordinal).Count());
        Assert.All(Rows, r => Assert.NotEqual("", r.Russian));
    }

    /// <summary>
    /// The groups cover the whole list: the row counts add up to 1492 and the counts without
    /// English to 634, the totals that other tests expect. A row that changes group therefore
    /// breaks two cases here.
    /// </summary>
    [Theory]
    [InlineData("location", 15, 0)]
    [InlineData("game-over", 1, 0)]
    [InlineData("tool", 79, 14)]
    [InlineData("tool-name", 80, 0)]
    [InlineData("task", 77, 0)]
    [InlineData("title", 51, 8)]
    [InlineData("navigation-title", 28, 20)]
    [InlineData("text-dialog-action-", 631, 189)]
    [InlineData("text-dialog-", 106, 2)]
    [InlineData("text-dialog1-", 7, 0)]
    [InlineData("text-action-", 18, 2)]
    [InlineData("dialog-action-", 386, 386)]
    [InlineData("dialog-", 13, 13)]
    public void Each_family_of_keys_has_its_rows_and_its_rows_without_English(string family, int rows, int withoutEnglish)
    {
        var members = Rows.Where(r => Family(r.Key) == family).ToList();

        // Comparing both numbers as one tuple makes a failure show the row count and the empty
        // count together.
        Assert.Equal((rows, withoutEnglish), (members.Count, members.Count(r => r.English.Length == 0)));
    }

    [Theory]
    [InlineData("txt-about-tool-tetradka", "txt-about-tool-scary-vial", 12)]
    [InlineData("text-dialog-action-hunter-6-question", "text-dialog-action-hunter-7-ready-answer", 6)]
    [InlineData("text-dialog-nobeer-question", "text-dialog-nobeer-answer", 2)]
    [InlineData("text-dialog-action-lock-exit-location-1-question", "text-dialog-action-lock-exit-location-1-answer", 2)]
    [InlineData("text-action-school-night-question", "text-action-school-night-answer", 2)]
    [InlineData("text-dialog-action-electric-pliers-notready-question", "text-dialog-action-electric-pliers-notready3-answer", 7)]
    [InlineData("text-dialog-action-electric-pliers-ready-question", "text-dialog-action-veteran3-answer", 56)]
    [InlineData("text-dialog-action-stream-1-question", "text-dialog-action-stream-3.3-answer", 12)]
    [InlineData("txt-about-tool-potato", "text-dialog-action-potato-get-notready2-answer", 12)]
    [InlineData("txt-about-tool-bread", "text-dialog-action-bread-get-notready-answer", 10)]
    [InlineData("text-dialog-action-milk-dialog-question", "text-dialog-action-icecream-notready-answer", 29)]
    [InlineData("text-dialog-action-classiki-notready-question", "dialog-action-bidon-get2-answer2", 132)]
    [InlineData("dialog-action-kvas-get-notready-question", "dialog-action-kvas-get-ready-answer", 4)]
    [InlineData("dialog-action-carbide-intro-question", "dialog-action-carbide-get-ready2-answer", 16)]
    [InlineData("dialog-action-factory-gates-question", "dialog-action-paddle-notready-answer", 4)]
    [InlineData("dialog-action-paddle-ready-question", "dialog-action-necro-phone-view-3-answer", 19)]
    [InlineData("dialog-action-necro-phone-007-notready-question", "dialog-action-necro-phone-wrong-answer", 8)]
    [InlineData("dialog-action-tarvik-dialog-question", "dialog-action-get-star-notready-answer", 12)]
    [InlineData("dialog-action-back-door-notready-question", "dialog-action-necro-exit-notready2-answer", 18)]
    [InlineData("dialog-action-necro-exit-question", "dialog-action-time-machine-answer2", 271)]
    public void A_run_of_rows_has_no_English_by_design(string first, string last, int rows)
    {
        // FindIndex gives -1 for an unknown key. With both keys unknown the count below would come
        // to 1, which no case expects.
        var from = Rows.FindIndex(r => r.Key == first);
        var to = Rows.FindIndex(r => r.Key == last);

        // Both ends belong to the run, hence the + 1: a run from index 10 to index 21 has 12 rows.
        Assert.Equal(rows, to - from + 1);
        Assert.All(Rows.Skip(from).Take(rows), r => Assert.Equal("", r.English));
    }

    [Fact]
    public void Only_those_runs_lack_English_and_no_English_text_is_a_key()
    {
        // The runs of the test above add up to 634 as well (12 + 6 + 2 and so on up to 271). As
        // long as they don't overlap, no row outside them can have an empty English text.
        Assert.Equal(634, Rows.Count(r => r.English.Length == 0));
        // If the interface table isn't embedded, InterfaceKeys adds nothing and the texts are
        // compared with the story keys alone.
        var keys = Rows.Select(r => r.Key).Concat(InterfaceKeys()).ToHashSet(StringComparer.Ordinal);
        Assert.DoesNotContain(Rows, r => keys.Contains(r.English));
    }

    [Fact]
    public void Written_texts_fit_the_screen()
    {
        foreach (var (key, english, russian) in Rows.Where(r => r.Russian != Todo))
        {
            // An empty English text is allowed in many rows, so only texts with content are
            // measured.
            foreach (var text in new[] { english, russian }.Where(t => t.Length > 0))
            {
                // The first match wins, so the order matters: a key that starts with "txt-about-"
                // gets 170 even if it ends in "-title". "text-dialog-action-hunter-6-question"
                // gets 230, and "txt-name-tool-bread" falls through to 75.
                var limit = key.StartsWith("txt-about-", StringComparison.Ordinal) ? 170
                    : key.StartsWith("txt-task-", StringComparison.Ordinal) || key.EndsWith("-title", StringComparison.Ordinal) ? 45
                    : key.StartsWith("txt_location_", StringComparison.Ordinal) ? 200
                    : key.Contains("-question", StringComparison.Ordinal) ? 230
                    : 75;
                Assert.True(text.Length <= limit, $"{key}: {text.Length} characters, at most {limit}: {text}");
                Assert.DoesNotContain("#", text, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void Written_first_visit_messages_have_a_title_line_in_capitals()
    {
        foreach (var (key, english, russian) in Rows.Where(r => r.Key.StartsWith("txt_location_", StringComparison.Ordinal) && r.Russian != Todo))
        {
            // Empty texts aren't filtered out here, so a first-visit row must have both languages:
            // an empty text splits into one line and fails.
            foreach (var text in new[] { english, russian })
            {
                var lines = text.Split('\n');
                // The text needs exactly one line break: a title of at most 30 characters, then a
                // message that isn't empty. Comparing the title with its own upper-case form lets
                // digits and punctuation through.
                Assert.True(lines.Length == 2 && lines[0].Length <= 30 && lines[0] == lines[0].ToUpperInvariant() && lines[1].Length > 0, $"{key}: {text}");
            }
        }
    }

    [Fact]
    public void Every_story_row_has_its_texts_written_no_TODO_left()
    {
        var todo = Rows.Where(r => r.English == Todo || r.Russian == Todo).Select(r => r.Key).ToList();

        // The message is built even when the test passes, so FirstOrDefault is used: it gives null
        // on an empty list where First would throw.
        Assert.True(todo.Count == 0, $"{todo.Count} story rows still read TODO, the first {todo.FirstOrDefault()}");
    }

    /// <summary>
    /// The arms are tried from the top, so a longer prefix must stand before the shorter one it
    /// contains. With the "txt-" arm first, a "txt-task-" key would be counted as "title". The last
    /// arm takes whatever is left, so a key with a new prefix shows up as a wrong "dialog-" count.
    /// </summary>
    private static string Family(string key) => key switch
    {
        _ when key.StartsWith("txt_location_", StringComparison.Ordinal) => "location",
        "txt-game-over" => "game-over",
        _ when key.StartsWith("txt-about-tool-", StringComparison.Ordinal) => "tool",
        _ when key.StartsWith("txt-name-tool-", StringComparison.Ordinal) => "tool-name",
        _ when key.StartsWith("txt-task-", StringComparison.Ordinal) => "task",
        _ when key.StartsWith("txt-navigation-", StringComparison.Ordinal) => "navigation-title",
        _ when key.StartsWith("txt-", StringComparison.Ordinal) => "title",
        _ when key.StartsWith("text-dialog-action-", StringComparison.Ordinal) => "text-dialog-action-",
        _ when key.StartsWith("text-dialog1-", StringComparison.Ordinal) => "text-dialog1-",
        _ when key.StartsWith("text-dialog-", StringComparison.Ordinal) => "text-dialog-",
        _ when key.StartsWith("text-action-", StringComparison.Ordinal) => "text-action-",
        _ when key.StartsWith("dialog-action-", StringComparison.Ordinal) => "dialog-action-",
        _ => "dialog-",
    };

    /// <summary>The interface rows, where their file is already there.</summary>
    private static IEnumerable<string> InterfaceKeys()
    {
        var path = "tables/strings/interface.tsv";
        // The resource name is looked up first, so a build without this table gives an empty
        // sequence instead of a failed read.
        return typeof(Dialogs).Assembly.GetManifestResourceNames().Contains(path) ? StringRowsFile.ReadEmbedded(path).Select(r => r.Key) : [];
    }
}
