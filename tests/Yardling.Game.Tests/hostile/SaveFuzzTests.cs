/*
 * Builds one valid save with ProgressSave and derives damaged variants from it with Mutate. The
 * load test feeds them through LoadFrom into a single running game and lets Problem judge the
 * account; the play test boots a fresh game for each variant in Play. The account lives in static
 * state, so LoadFrom resets it before every load. Failures are gathered with their case index, and
 * the fixed seed makes that index repeatable. A separate theory damages one named field and checks
 * that its neighbours survive.
 */
using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Xunit.Abstractions;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Tests.Core.Accounts;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Hostile;

/// <summary>
/// Saves of a game in progress, mutated at random (seeded): numbers no play makes, elements lost
/// or doubled, texts cut short or bytes changed. Whatever the save, the game's own load path
/// throws nothing out and leaves an account within its ranges; a sample of them is then played:
/// the game reaches a location, its clock moves and every number in what the page is sent is finite.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class SaveFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The same seed replays the same cases, so a reported index can be run again. Adding or
    /// removing a draw anywhere in the mutation code shifts the cases that come after it.
    /// </summary>
    private const int Seed = 2024;
    private const int LoadCases = 1_500;
    private const int PlayedCases = 16;

    /// <summary>
    /// Mixes values that are not finite, values at or beyond the limits of int and float, and texts
    /// that are no number. 1E+39 exceeds the largest float, about 3.4E+38, and 24.0000001 rounds to
    /// exactly 24 as a float.
    /// </summary>
    private static readonly string[] AbsurdNumbers = ["NaN", "INF", "-INF", "-1E+30", "1E+30", "-1", "-2147483648", "2147483647", "1E+39", "", "twelve", "0x10", "24.0000001", "-0"];

    [Fact]
    public void Mutated_saves_load_through_the_games_own_path_without_an_exception_and_within_their_ranges()
    {
        // Must come before the game below is created: ProgressSave opens a WorldGame of its own
        // and closes it before returning.
        var original = ProgressSave();
        var random = new Random(Seed);
        var failures = new List<string>();
        using var game = new WorldGame();
        for (var index = 0; index < LoadCases; index++)
        {
            var save = Mutate(original, random);
            // An exception is recorded and not rethrown, so one bad case does not hide the ones
            // after it.
            try
            {
                LoadFrom(game.Harness, save);
                if (Problem(Account.record!) is { } problem)
                {
                    failures.Add($"case {index}: {problem}");
                }
            }
            catch (Exception exception)
            {
                failures.Add($"case {index}: {exception.GetType().Name}: {exception.Message}");
            }
        }

        output.WriteLine($"save cases loaded: {LoadCases}; failures: {failures.Count}");
        Assert.True(failures.Count == 0, string.Join('\n', failures.Take(10)));
    }

    [Fact]
    public void Mutated_saves_play_the_game_reaches_a_location_its_clock_moves_and_the_page_gets_only_finite_numbers()
    {
        var original = ProgressSave();
        // A seed of its own gives the played cases a different sequence from the loaded ones.
        var random = new Random(Seed + 1);
        var failures = new List<string>();
        for (var index = 0; index < PlayedCases; index++)
        {
            // Every case holds one absurd number at least, besides what else is changed.
            var save = Mutate(WithAbsurdNumber(original, random), random);
            try
            {
                Play(save);
            }
            catch (Exception exception)
            {
                failures.Add($"case {index}: {exception.GetType().Name}: {exception.Message}");
            }
        }

        output.WriteLine($"save cases played: {PlayedCases}; failures: {failures.Count}");
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    /// <summary>
    /// Each value fails in its own way: 2147483648 is one more than an int can hold, 1E+39 is too
    /// large for a float, and Klingon is not a known language.
    /// </summary>
    [Theory]
    [InlineData("last_geo_lon", "INF")]
    [InlineData("last_zoom", "NaN")]
    [InlineData("stamina", "twelve")]
    [InlineData("dayHour", "1E+39")]
    [InlineData("score", "2147483648")]
    [InlineData("help_start_time", "0x10")]
    [InlineData("language", "Klingon")]
    public void One_absurd_value_costs_only_its_own_field(string field, string value)
    {
        var save = XDocument.Parse(ProgressSave());
        // A field that the save does not contain is created here; having no parent marks it as
        // new, and it is then appended to the root.
        var element = save.Root!.Element(field) ?? new XElement(field);
        element.Value = value;
        if (element.Parent is null)
        {
            save.Root.Add(element);
        }

        using var game = new WorldGame();
        LoadFrom(game.Harness, save.ToString());

        // The purse and the open locations come from ProgressSave, so finding them unchanged shows
        // that the rest of the save was kept and not replaced by a new account.
        Assert.Equal((1234, 2), (Account.GetMoney()!.ingame, Account.GetMoney()!.real));
        Assert.Equal(["location-1", "location-2"], Account.record!.locations_open!);
        Assert.Null(Problem(Account.record));
        // The space after the field name keeps a longer name with the same beginning from
        // matching. Exactly one such line is allowed.
        Assert.Single(game.Harness.Log, line => line.Level >= Engine.Diagnostics.LogLevel.Warning && line.Message.StartsWith("Account.Load: " + field + " ", StringComparison.Ordinal));
    }

    /// <summary>A save as play leaves it after a while: money, tools, states, places, a standing avatar, a late hour.</summary>
    private static string ProgressSave()
    {
        // Account.Init runs inside a live game. Only the text leaves this method, so the game can
        // be disposed on return.
        using var game = new WorldGame();
        Account.Init();
        var account = Account.record!;
        account.money = new Money { ingame = 1234, real = 2, special = 1 };
        account.tools = [ToolType.ScaryHelmet, ToolType.ScaryLom];
        account.actions_states = [new RecordActionState { action_id = "a-1", state = RecordAction.State.Done, stateDate = 132000000000000000 }];
        account.locations_open = ["location-1", "location-2"];
        account.curr_location_id = "location-2";
        account.avatar_state = new RecordAvatarState { location_id = "location-2", position = new Vector3(3f, 0f, -4f), rotation = Quaternion.Identity, cam_position = new Vector3(3f, 5f, -10f) };
        account.places = [new RecordPlace { id = "bench", location_id = "location-2", position = new Vector3(1f, 0f, 2f), rotation = Quaternion.Identity }];
        account.stamina = 7.5f;
        account.dayHour = 20.5f;
        account.totalGameDuration = 5400f;
        account.done_helps = [1, 2];
        return RecordXml.ToText(account);
    }

    private static string Mutate(string save, Random random)
    {
        // The upper bound is exclusive, so a save gets one to three changes, each applied to the
        // result of the one before.
        var changes = random.Next(1, 4);
        for (var change = 0; change < changes; change++)
        {
            // Two of the six draws choose an absurd number; removing, doubling, cutting and
            // changing a character take one each. A cut is always shorter than a save that had any
            // text and may leave nothing, which the later steps must accept.
            save = random.Next(6) switch
            {
                0 or 1 => WithAbsurdNumber(save, random),
                2 => Edit(save, random, elements => elements[random.Next(elements.Count)].Remove()),
                3 => Edit(save, random, elements =>
                {
                    var element = elements[random.Next(elements.Count)];
                    // The constructor makes a deep copy; it lands right behind the element it
                    // repeats, children included.
                    element.AddAfterSelf(new XElement(element));
                }),
                4 => save[..random.Next(save.Length)],
                _ => ChangeCharacter(save, random),
            };
        }

        return save;
    }

    private static string WithAbsurdNumber(string save, Random random) =>
        Edit(save, random, elements =>
        {
            // Only elements without children whose text parses as a number qualify, so a stamina
            // of 7.5 may become NaN, while a value already turned into "twelve" is not picked
            // again. With no number left, the elements stay unchanged.
            var numbers = elements.Where(e => !e.HasElements && double.TryParse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _)).ToList();
            if (numbers.Count > 0)
            {
                numbers[random.Next(numbers.Count)].Value = AbsurdNumbers[random.Next(AbsurdNumbers.Length)];
            }
        });

    /// <summary>Changes the document's elements; a save that is no longer a document is left as it is.</summary>
    private static string Edit(string save, Random random, Action<List<XElement>> edit)
    {
        XDocument document;
        try
        {
            document = XDocument.Parse(save);
        }
        catch (System.Xml.XmlException)
        {
            // Text that no longer parses, for instance after a cut, has one character overwritten
            // instead, so that later changes still act on it.
            return ChangeCharacter(save, random);
        }

        // Descendants leaves out the root, so an edit cannot remove or double it. The list is a
        // snapshot, which lets the edit change the tree without disturbing the enumeration.
        var elements = document.Root!.Descendants().ToList();
        // With an empty list the edits would index element 0 and throw.
        if (elements.Count > 0)
        {
            edit(elements);
        }

        return document.ToString();
    }

    private static string ChangeCharacter(string save, Random random)
    {
        // An empty text has no character to replace, so it becomes a bare record.
        if (save.Length == 0)
        {
            return "<RecordAccount/>";
        }

        var text = new StringBuilder(save);
        // Markup, digits and exponent signs tend to break tags or numbers; the NUL character is
        // not allowed in XML at all.
        const string Alphabet = "<>/&\"0-9.eE\u0000 x";
        text[random.Next(text.Length)] = Alphabet[random.Next(Alphabet.Length)];
        return text.ToString();
    }

    private static void LoadFrom(EngineHarness harness, string save)
    {
        // Files set aside by an earlier case are deleted first, so they do not pile up over the
        // run.
        foreach (var aside in Directory.GetFiles(harness.DataFolder, Account.FileName + ".bad-*"))
        {
            File.Delete(aside);
        }

        // The order matters: the save must be on disk and the account of the previous case dropped
        // before Init loads.
        SaveFile.WriteXml(harness, save);
        Account.ResetStatics();
        Account.Init();
    }

    /// <summary>What in the loaded account is out of its range; none when all is well.</summary>
    private static string? Problem(RecordAccount account)
    {
        // The pattern also fails when the purse is missing, hence the two forms of the message.
        if (account.money is not { ingame: >= 0, real: >= 0, special: >= 0 })
        {
            return "the purse is " + (account.money?.ToString() ?? "missing");
        }

        // NaN is neither below zero nor above the maximum, so it needs the separate finite check.
        if (account.stamina is < 0f or > Account.stamina_max_base || !float.IsFinite(account.stamina))
        {
            return "stamina is " + account.stamina.ToString(CultureInfo.InvariantCulture);
        }

        // Negating the whole range catches NaN too, since NaN satisfies neither comparison. An
        // hour of exactly 24 is accepted.
        if (!(Account.DayHour is >= 0f and <= 24f))
        {
            return "the hour is " + Account.DayHour.ToString(CultureInfo.InvariantCulture);
        }

        if (account.avatar_state is { } avatar && !(float.IsFinite(avatar.position.x) && MathF.Abs(avatar.position.x) <= 100000f))
        {
            return "the avatar stands at " + avatar.position;
        }

        return null;
    }

    private static void Play(string save)
    {
        using var game = new WorldGame();
        // The save and the scenes have to be in place before Boot, which starts the game from
        // them.
        SaveFile.WriteXml(game.Harness, save);
        game.AddLocationScenes(WorldGame.LocationIds);
        game.Boot();
        game.WaitForClearLocation("a location has faded in");
        // Read once the location is clear, so that the ten seconds that follow are spent in play
        // and must move the clock.
        var hour = Account.DayHour;
        game.Harness.RunFor(10f);
        if (Account.DayHour == hour)
        {
            throw new InvalidOperationException("the clock stands at " + hour.ToString(CultureInfo.InvariantCulture));
        }

        // Writing the snapshot as the page gets it fails on a number that is not finite.
        SnapshotJson.Write(game.Harness.Runtime.Module<SnapshotRecorder>().Take());
    }
}
