/*
 * Checks how Account starts, loads, saves and resets against real files in the harness's data
 * folder. Init reads the save if it can; if not, it sets an unreadable one aside under a dated
 * name, leaves a note with that name and starts a new game. Several tests put links, pipes,
 * devices or folders at the names the game uses, and these run the start on another thread under a
 * time limit. SaveFile turns the stored form into XML and back, so tests can state saves as plain
 * text. The harness clock makes the dated names predictable.
 */
using System.Xml.Linq;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

[Collection(TestCollections.EngineState)]
public sealed class AccountFileTests : IDisposable
{
    /// <summary>How long a start may take on a busy machine before a test takes it to be stuck.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly EngineHarness harness = PhoneHarness.Create();

    /// <summary>A folder beside the data folder, holding what a hostile program points the game's names at.</summary>
    private readonly string outside = Directory.CreateTempSubdirectory("yardling-outside-").FullName;

    public void Dispose()
    {
        harness.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    private string FilePath => SaveFile.PathIn(harness);

    /// <summary>
    /// Holds the bare file name of the last save that was set aside, from which a later start can
    /// learn of it.
    /// </summary>
    private string NotePath => Path.Combine(harness.DataFolder, "account.save.untold");

    [Fact]
    public void A_first_start_writes_a_new_game_with_exactly_its_start_values()
    {
        var readyRaised = 0;
        // Subscribed before Init, which raises the event; a later handler would miss it.
        Account.onReady += () => readyRaised++;

        Account.Init();

        var saved = XDocument.Parse(SaveFile.ReadXml(harness)).Root!;
        Assert.Equal("RecordAccount", saved.Name.LocalName);
        // Compares names, order and number, so a new saved field with a start value must be added
        // here too. Fields that are null at the start, such as done_helps, are absent from the
        // file.
        Assert.Equal(
            [
                "money", "score", "last_geo_lon", "last_geo_lat", "last_zoom", "current_build", "installed_build", "musicOn",
                "soundOn", "language", "xk", "avatar_skin", "help_start_time", "iap_ads_time", "stamina", "stamina_date",
                "dayHour", "totalGameDuration",
            ],
            saved.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(["5", "0", "0"], saved.Element("money")!.Elements().Select(e => e.Value));
        Assert.Equal("Russian", saved.Element("language")!.Value);
        Assert.Equal("17", saved.Element("dayHour")!.Value);
        Assert.Equal("10", saved.Element("stamina")!.Value);
        // The time is stored as a UTC file time taken from the engine's clock, not the machine's,
        // which makes it exact here.
        Assert.Equal(harness.Runtime.Clock.UtcNow.ToFileTimeUtc().ToString(), saved.Element("stamina_date")!.Value);
        Assert.Equal(["38", "38"], new[] { "current_build", "installed_build" }.Select(n => saved.Element(n)!.Value));
        Assert.Equal(["true", "true", "false"], new[] { "musicOn", "soundOn", "xk" }.Select(n => saved.Element(n)!.Value));
        Assert.True(Account.firstLaunch);
        Assert.Equal(1, readyRaised);
        Assert.Empty(harness.Log);
    }

    /// <summary>
    /// Build 30 is the last one changed, and 7 is the hint that goes. Just its first entry is
    /// removed: 3, 7, 5, 7 becomes 3, 5, 7. An emptied list stays a list, and a missing one stays
    /// null.
    /// </summary>
    [Theory]
    [InlineData(30, "<done_helps><int>3</int><int>7</int><int>5</int><int>7</int></done_helps>", new[] { 3, 5, 7 })]
    [InlineData(29, "<done_helps><int>7</int></done_helps>", new int[0])]
    [InlineData(31, "<done_helps><int>3</int><int>7</int></done_helps>", new[] { 3, 7 })]
    [InlineData(38, "<done_helps><int>7</int></done_helps>", new[] { 7 })]
    [InlineData(30, "", null)]
    public void An_account_of_build_30_or_earlier_loses_its_first_path_to_hide_hint(int installedBuild, string doneHelps, int[]? expected)
    {
        SaveFile.WriteXml(harness, $"<RecordAccount><current_build>{installedBuild}</current_build><installed_build>{installedBuild}</installed_build>{doneHelps}</RecordAccount>");

        Account.Init();

        Assert.Equal(expected, Account.record!.done_helps?.ToArray());
        // Loading raises the current build in memory and leaves the installed build alone. The
        // file still shows the old number afterwards, because loading by itself does not save.
        Assert.Equal(38, Account.GetCurrentBuild());
        Assert.Equal(installedBuild, Account.GetInstalledBuild());
        Assert.False(Account.firstLaunch);
        Assert.Contains($"<current_build>{installedBuild}</current_build>", SaveFile.ReadXml(harness), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_with_an_element_this_build_does_not_know_loads()
    {
        // An older build must still open a save written by a newer one, so the unknown pet element
        // is skipped and the elements on both sides of it are read.
        SaveFile.WriteXml(harness, "<RecordAccount><money><ingame>700</ingame></money><pet>cat</pet><language>English</language></RecordAccount>");

        Account.Init();

        Assert.Equal(700, Account.GetMoney()!.ingame);
        Assert.Equal(Language.English, Account.language);
        Assert.False(Account.firstLaunch);
    }

    /// <summary>
    /// The two rows fail at different stages: the first decodes well but its XML has no closing
    /// tag, the second cannot be decoded at all.
    /// </summary>
    [Theory]
    [InlineData("scrambled", "<RecordAccount><score>1</score>")]
    [InlineData("plain", "this is not base64!")]
    public void An_unreadable_save_is_set_aside_whole_before_a_new_game_starts(string form, string content)
    {
        if (form == "scrambled")
        {
            SaveFile.WriteXml(harness, content);
        }
        else
        {
            File.WriteAllText(FilePath, content);
        }

        // Read before Init, which moves the file away and writes a new game under its name.
        var bad = File.ReadAllBytes(FilePath);

        Account.Init();

        var aside = Assert.Single(Directory.GetFiles(harness.DataFolder, "account.save.bad-*"));
        Assert.Equal("account.save.bad-20260601T120000Z", Path.GetFileName(aside));
        // Compared byte by byte, since a player may want to rescue the damaged save; decoding and
        // writing it again would alter it.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Equal("account.save.bad-20260601T120000Z", File.ReadAllText(NotePath));
        Assert.True(Account.firstLaunch);
        Assert.Equal(5, Account.GetMoney()!.ingame);
        Assert.Contains("<stamina>10</stamina>", SaveFile.ReadXml(harness), StringComparison.Ordinal);
        Assert.Contains(harness.Log, line => line.Level == LogLevel.Warning
            && line.Message == "Account.Load: account.save cannot be read; it is kept as account.save.bad-20260601T120000Z and a new account is started");
    }

    /// <summary>
    /// In the first row the note names a file that is not there, and an empty last value means none
    /// is made. In the other two the named file exists, so existence is not enough: the name must
    /// also lie directly in the data folder and have the form of a kept save.
    /// </summary>
    [Theory]
    [InlineData("a kept save the player has since deleted", "account.save.bad-20260101T000000Z", "")]
    [InlineData("a file in a folder of its own", "account.save.bad-1/kept", "account.save.bad-1/kept")]
    [InlineData("a file that is no kept save", "notes.txt", "notes.txt")]
    public void A_note_of_an_untold_save_that_names_no_kept_save_tells_nothing_and_is_removed(string name, string note, string present)
    {
        File.WriteAllText(NotePath, note);
        if (present.Length > 0)
        {
            var file = Path.Combine(harness.DataFolder, present);
            // Makes the folder for the nested name; for notes.txt it is the data folder itself and
            // the call does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "this is not a save");
        }

        Account.Init();

        Assert.Null(Account.unreadableSaveKeptAs);
        // The row's description serves as the failure message.
        Assert.False(File.Exists(NotePath), name);
    }

    [Theory]
    [InlineData("a pipe no one writes to")]
    [InlineData("a link to a device of endless zeros")]
    [InlineData("a link to a device of endless random bytes")]
    [InlineData("a file of 3 GB that holds nothing")]
    [InlineData("a link to a note outside the folder")]
    [InlineData("a second name of a note outside the folder")]
    public async Task Something_at_the_notes_name_that_is_no_note_the_game_wrote_tells_nothing_and_the_start_goes_on(string what)
    {
        const string Kept = "account.save.bad-20260101T000000Z";
        // The kept save exists and the outside note names it correctly, so a game that followed
        // the link would report it. A null result below thus shows that the note was refused, not
        // that it had nothing to tell.
        File.WriteAllText(Path.Combine(harness.DataFolder, Kept), "a kept save");
        var outsideNote = Path.Combine(outside, "account.save.untold");
        File.WriteAllText(outsideNote, Kept);
        switch (what)
        {
            case "a pipe no one writes to":
                SilentPipe.Make(NotePath);
                break;
            case "a link to a device of endless zeros":
                File.CreateSymbolicLink(NotePath, "/dev/zero");
                break;
            case "a link to a device of endless random bytes":
                File.CreateSymbolicLink(NotePath, "/dev/urandom");
                break;
            case "a file of 3 GB that holds nothing":
                using (var huge = File.Create(NotePath))
                {
                    // The long literal matters: 3 << 30 overflows an int and turns negative. The
                    // block closes the file before the start looks at it.
                    huge.SetLength(3L << 30);
                }

                break;
            case "a link to a note outside the folder":
                File.CreateSymbolicLink(NotePath, outsideNote);
                break;
            default:
                // A hard link looks like an ordinary file, with no link to detect, so it needs a
                // case apart from the symbolic one.
                UnixNames.HardLink(outsideNote, NotePath);
                break;
        }

        // The start runs on a pool thread, so a read that never ends fails the test instead of
        // hanging it. The allocation counter belongs to one thread, so both readings and Init must
        // stay together in this delegate.
        var allocated = await SilentPipe.WaitAsync(NotePath, Task.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Account.Init();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }), Patience, "the start");

        Assert.Null(Account.unreadableSaveKeptAs);
        // 64 << 20 is 64 MB, far below the 3 GB file and the endless devices, so reading any of
        // them whole breaks the limit.
        Assert.InRange(allocated, 0, 64 << 20);
        Assert.Contains(harness.Log, line => line.Level == LogLevel.Warning && line.Message.StartsWith("Account: account.save.untold is not read (", StringComparison.Ordinal));
        // Listing the folder finds the entry without opening it, which would block on the pipe.
        // Unlike a note that names no kept save, what the game did not write is left in place.
        Assert.Contains(NotePath, Directory.GetFileSystemEntries(harness.DataFolder));
        Assert.Equal(Kept, File.ReadAllText(outsideNote));
    }

    [Theory]
    [InlineData("a symbolic link")]
    [InlineData("a hard link")]
    public void A_save_the_player_keeps_elsewhere_behind_a_link_loads(string link)
    {
        var kept = Path.Combine(outside, "my-game.save");
        // Written at the usual place first so that it has the stored form, then moved out and
        // linked back. A save may be a link, unlike the note, because players do move their saves.
        SaveFile.WriteXml(harness, "<RecordAccount><money><ingame>700</ingame></money></RecordAccount>");
        File.Move(FilePath, kept);
        if (link == "a symbolic link")
        {
            File.CreateSymbolicLink(FilePath, kept);
        }
        else
        {
            UnixNames.HardLink(kept, FilePath);
        }

        Account.Init();

        Assert.Equal(700, Account.GetMoney()!.ingame);
        Assert.False(Account.firstLaunch);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a device")]
    [InlineData("a folder")]
    public async Task What_holds_no_game_at_the_saves_name_is_not_kept_aside_and_a_new_game_starts(string kind)
    {
        switch (kind)
        {
            case "a pipe":
                SilentPipe.Make(FilePath);
                break;
            case "a device":
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
            default:
                // A folder can be neither read nor replaced by a file, so this row ends
                // differently from the other two.
                Directory.CreateDirectory(FilePath);
                break;
        }

        // Opening a pipe without a writer can block, so here too the start runs under the time
        // limit.
        await SilentPipe.WaitAsync(FilePath, Task.Run(() =>
        {
            Account.Init();
            return true;
        }), Patience, "the start");

        Assert.True(Account.firstLaunch);
        Assert.Null(Account.unreadableSaveKeptAs);
        Assert.Contains(harness.Log, line => line.Level == LogLevel.Warning && line.Message == "Account.Load: account.save is " + kind + ", not a save; a new account is started");
        // Setting aside is for files that may hold a damaged game; here there is nothing to
        // rescue, so neither a kept file nor a note may appear.
        Assert.Empty(Directory.GetFileSystemEntries(harness.DataFolder, "account.save.bad-*"));
        Assert.False(File.Exists(NotePath));
        if (kind == "a folder")
        {
            // Nothing can take a folder's name: the game plays on and tells the player his game is not saved.
            Assert.True(Directory.Exists(FilePath));
        }
        else
        {
            // The new game's save takes the name, as it would were nothing there.
            Assert.Contains("<stamina>10</stamina>", SaveFile.ReadXml(harness), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("account.save.tmp")]
    [InlineData("account.save.untold.tmp")]
    public void A_link_planted_at_a_temporary_name_is_replaced_and_what_it_points_at_is_left_untouched(string temporaryName)
    {
        var target = Path.Combine(outside, "somebody-elses-file");
        File.WriteAllText(target, "not the game's");
        // Opening this name for writing would follow the link and overwrite the target, so the
        // game has to replace the link itself.
        File.CreateSymbolicLink(Path.Combine(harness.DataFolder, temporaryName), target);
        // One start then writes both the save and the note, so each row's temporary name is used.
        File.WriteAllText(Path.Combine(harness.DataFolder, Account.FileName), "an unreadable save, so the game notes where it keeps it");

        Account.Init();

        Assert.Contains("<stamina>10</stamina>", SaveFile.ReadXml(harness), StringComparison.Ordinal);
        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.Equal("account.save.bad-20260601T120000Z", File.ReadAllText(NotePath));
        // Both temporary files must have been moved to their final names, leaving none behind.
        Assert.Empty(Directory.GetFileSystemEntries(harness.DataFolder, "*.tmp"));
    }

    [Fact]
    public void A_second_unreadable_save_in_the_same_second_is_kept_beside_the_first()
    {
        File.WriteAllText(FilePath, "first damage");
        Account.Init();
        File.WriteAllText(FilePath, "second damage");

        // No frame runs between the two loads, so the clock stands still and both want the same
        // name. The second takes the suffix -2 instead of overwriting the first.
        Account.Load();

        Assert.Equal("second damage", File.ReadAllText(FilePath + ".bad-20260601T120000Z-2"));
        Assert.Equal("first damage", File.ReadAllText(FilePath + ".bad-20260601T120000Z"));
    }

    [Fact]
    public void Every_new_game_starts_with_five_kopecks_however_many_came_before()
    {
        Account.Init();
        for (var game = 0; game < 3; game++)
        {
            Account.AddMoney(new Money { ingame = 95, special = 2 }, 2);
            // Changes the object GetMoney returns. If a new account held onStartMoney itself and
            // not a copy, this would raise the start sum of the next game to 1000; the check after
            // the loop looks at that shared value too.
            Account.GetMoney()!.ingame = 1000;
            Account.Create();

            Assert.Equal("Money[ ingame=5 real=0 special=0]", Account.GetMoney()!.ToString());
        }

        Assert.Equal("Money[ ingame=5 real=0 special=0]", Account.onStartMoney.ToString());
    }

    [Fact]
    public void A_reset_announces_the_new_game_once_the_file_holds_it_and_drops_the_cached_strings()
    {
        Account.Init();
        Account.AddMoney(new Money { ingame = 300 }, 1);
        // Puts 305 kopecks in the file, so finding 5 there later proves that the reset wrote it.
        Account.Save();
        var cache = Path.Combine(harness.DataFolder, "mobi.velmora.yardling.localizations.xml");
        File.WriteAllText(cache, "<ArrayOfStringLocalized />");
        string? savedAtReset = null;
        // Reads the file inside the handler, which catches its content at the moment of the event.
        // Reading it after Reset would not show whether the save came before the announcement.
        Account.onReset += () => savedAtReset = SaveFile.ReadXml(harness);

        Account.Reset();

        Assert.Contains("<ingame>5</ingame>", savedAtReset, StringComparison.Ordinal);
        Assert.False(File.Exists(cache));
        Assert.True(Account.firstLaunch);
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_game_goes_on_until_the_next_save_succeeds()
    {
        Account.Init();
        var before = File.ReadAllBytes(FilePath);
        // A folder at the temporary name makes the write fail before the real save is touched,
        // which is why its bytes can be compared below.
        Directory.CreateDirectory(FilePath + ".tmp");
        Account.AddMoney(new Money { ingame = 40 }, 1);

        Account.Save();
        harness.WrittenFile(Account.FileName);

        // The write fails on the writer's thread; the game hears of it at the start of its next frame.
        Assert.DoesNotContain(harness.Log, line => line.Level == LogLevel.Error);
        harness.RunFrame();
        var error = Assert.Single(harness.Log, line => line.Level == LogLevel.Error);
        Assert.StartsWith("Account.Save error: Could Not Serialize object to " + FilePath + " (", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // The 5 kopecks from the start plus 40 stay in memory, so the next save loses nothing.
        Assert.Equal(45, Account.GetMoney()!.ingame);

        Directory.Delete(FilePath + ".tmp");
        Account.Save();

        Assert.Contains("<ingame>45</ingame>", SaveFile.ReadXml(harness), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_before_the_account_exists_only_logs_and_keeps_the_file()
    {
        SaveFile.WriteXml(harness, "<RecordAccount><score>12</score></RecordAccount>");

        // Init has not been called, so there is no record. Writing anyway would replace a good
        // save with nothing.
        Account.Save();

        Assert.Equal("Account.Save error: record is null", Assert.Single(harness.Log).Message);
        Assert.Contains("<score>12</score>", SaveFile.ReadXml(harness), StringComparison.Ordinal);
    }

    [Fact]
    public void The_version_names_the_build()
    {
        Assert.Equal("1.0.1 v38", Account.version);
        // The text must be the same object each time, not just equal, so reading it repeatedly
        // builds no new strings.
        Assert.Same(Account.version, Account.version);
    }
}
