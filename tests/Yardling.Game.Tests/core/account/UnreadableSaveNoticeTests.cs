/*
 * Follows a start on an unreadable save up to what the player sees: the file is kept under a new
 * name, a notice names it, and the welcome comes after. Tests put bytes into the data folder,
 * start the game and click through the messages, which share one MenuMessage. Some then stop the
 * game and start another on the same files, to check that the notice returns until it has been
 * closed and not after. The files must be in place before the start, which is when the save is
 * read.
 */
using System.Text;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Store;
using Yardling.Game.Tests.UI;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

/// <summary>A start whose save cannot be read: the player hears so, and where it was put, before the welcome of the new game.</summary>
[Collection(TestCollections.EngineState)]
public sealed class UnreadableSaveNoticeTests : IDisposable
{
    /// <summary>
    /// Not readonly, since KillAndStartAgain puts a new game here. Harness reads through this
    /// field, so it follows to the new data folder, and Dispose ends the current game.
    /// </summary>
    private WorldGame game = new();

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    private static string Text(string key) => RecordLocalization.GetStringLoc(key).getString()!;

    private void Start()
    {
        game.AddLocationScenes(WorldGame.LocationIds);
        game.Boot();
        game.WaitForClearLocation("the first location has faded in");
    }

    private string KeptFile => Assert.Single(Directory.GetFiles(Harness.DataFolder, "account.save.bad-*"));

    /// <summary>
    /// The text holds a # where the bare file name goes. KeptFile fails the test unless exactly one
    /// file was set aside.
    /// </summary>
    private string Notice => Text("txt_save_unreadable_kept").Replace("#", Path.GetFileName(KeptFile), StringComparison.Ordinal);

    private void LeaveUnreadableSave(string content) => File.WriteAllText(Path.Combine(Harness.DataFolder, Account.FileName), content);

    /// <summary>
    /// The host stopped dead: the game runs no further and the data folder holds what is on the
    /// disk now, no file the writer has yet to write. The next start finds just those files.
    /// </summary>
    private void KillAndStartAgain()
    {
        // The files are read before Dispose, so nothing that happens while the game closes can
        // count as being on the disk. GetFiles lists no directories, so a folder that blocked the
        // writer in the first run isn't carried over to the second.
        var onDisk = Directory.GetFiles(Harness.DataFolder).ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes);
        game.Dispose();
        game = new WorldGame();
        foreach (var (name, bytes) in onDisk)
        {
            File.WriteAllBytes(Path.Combine(Harness.DataFolder, name), bytes);
        }

        Start();
    }

    /// <summary>Presses OK and runs until the message has gone, or another has taken its place.</summary>
    private void CloseMessage(MenuMessage message)
    {
        Harness.RunUntil(() => message.isOn && !message.isBusy, 2f, "the message is open");
        // The next message reuses this same object and may leave isOn true, so a changed text also
        // counts as the old message having closed.
        var shown = message.textMessage!.text;
        StartScenePopups.Click(Harness, StartScenePopups.ButtonNamed(message, "Ok"));
        Harness.RunUntil(() => !message.isOn || message.textMessage.text != shown, 2f, "the message has closed");
    }

    [Theory]
    [InlineData("not a scrambled text", "this is not a save")]
    [InlineData("a save cut short", "<RecordAccount><money><ingame>12345</ingame></mo")]
    [InlineData("another record", "<RecordAds />")]
    public void The_player_is_told_the_save_was_put_aside_then_welcomed_to_the_new_game(string name, string content)
    {
        // Content that looks like XML is scrambled first, so it decodes and then fails as a
        // record; the plain sentence is written as it is and isn't scrambled text at all.
        var bytes = content.StartsWith('<') ? Encoding.UTF8.GetBytes(XMLStoreClass.CodeString(content)) : Encoding.UTF8.GetBytes(content);

        StartOnUnreadableSave(bytes, name);
    }

    /// <summary>A save nested so deep that reading it whole held the start up for many minutes.</summary>
    [Fact]
    public void A_save_with_a_field_nested_200000_levels_deep_is_put_aside_and_told_and_the_game_starts()
    {
        const int levels = 200_000;
        // In SavedValueTests an element nested inside a number costs that one field. At this depth
        // the whole file is put aside instead.
        var deep = "<RecordAccount><score>" + string.Concat(Enumerable.Repeat("<a>", levels)) + string.Concat(Enumerable.Repeat("</a>", levels)) + "</score></RecordAccount>";

        StartOnUnreadableSave(Encoding.UTF8.GetBytes(XMLStoreClass.CodeString(deep)), "a save nested 200,000 deep");
    }

    private void StartOnUnreadableSave(byte[] bytes, string name)
    {
        File.WriteAllBytes(Path.Combine(Harness.DataFolder, Account.FileName), bytes);

        Start();

        var message = MenuMessage.Instance!;
        var kept = Assert.Single(Directory.GetFiles(Harness.DataFolder, "account.save.bad-*"));
        // The kept file must match byte for byte, so the player's data is moved and not rewritten.
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Equal(Text("txt_save_unreadable_kept").Replace("#", Path.GetFileName(kept), StringComparison.Ordinal), message.textMessage!.text);
        Assert.True(message.isOn, name);

        CloseMessage(message);
        // Still on, because the welcome has taken the notice's place.
        Assert.True(message.isOn);
        Assert.Equal(Text("txt_welcome_message"), message.textMessage!.text);
        CloseMessage(message);
        Harness.RunFor(2f);
        Assert.False(message.isOn);
    }

    [Fact]
    public void A_first_launch_without_a_save_is_only_welcomed()
    {
        Start();

        var message = MenuMessage.Instance!;
        Assert.Equal(Text("txt_welcome_message"), message.textMessage!.text);
        CloseMessage(message);
        Harness.RunFor(2f);
        Assert.False(message.isOn);
    }

    [Fact]
    public void A_new_game_from_the_pause_menu_after_such_a_start_does_not_tell_it_again()
    {
        File.WriteAllText(Path.Combine(Harness.DataFolder, Account.FileName), "this is not a save");
        Start();
        var message = MenuMessage.Instance!;
        CloseMessage(message);
        // The first call closes the notice and this one the welcome, so that isOn can later be
        // true for the new game's message alone.
        CloseMessage(message);

        WorldGame.Root.RestartGame(false);
        Harness.RunUntil(() => message.isOn, 5f, "the new game's welcome");
        Assert.Equal(Text("txt_welcome_message"), message.textMessage!.text);
        CloseMessage(message);
        Harness.RunFor(3f);

        Assert.False(message.isOn);
    }

    [Fact]
    public void A_start_killed_after_the_save_was_put_aside_and_before_the_new_game_was_written_tells_it_at_the_next_start()
    {
        LeaveUnreadableSave("this is not a save");
        // The new game's first save cannot reach the disk, as when the host is killed before it does.
        Directory.CreateDirectory(Path.Combine(Harness.DataFolder, Account.FileName + ".tmp"));
        game.Boot();
        // Called for its wait: once it returns, the writer has finished trying. The next check
        // then shows that neither the old save nor a new one lies under the save's name, so the
        // second start has just the kept file to go by.
        Harness.WrittenFile(Account.FileName);
        Assert.False(File.Exists(Path.Combine(Harness.DataFolder, Account.FileName)));

        KillAndStartAgain();

        var message = MenuMessage.Instance!;
        Assert.Equal("this is not a save", File.ReadAllText(KeptFile));
        Assert.Equal(Notice, message.textMessage!.text);
        CloseMessage(message);
        Assert.Equal(Text("txt_welcome_message"), message.textMessage!.text);
    }

    [Fact]
    public void A_start_killed_while_the_notice_is_open_tells_it_again_and_once_closed_it_is_not_told_any_more()
    {
        LeaveUnreadableSave("this is not a save");
        Start();
        var message = MenuMessage.Instance!;
        Harness.RunUntil(() => message.isOn && !message.isBusy, 2f, "the notice is open");
        // Waits for the new game's save to land. The next start therefore finds a readable save
        // and must still repeat the notice, as it was open when the game stopped.
        Harness.WrittenFile(Account.FileName);

        KillAndStartAgain();

        message = MenuMessage.Instance!;
        Assert.Equal(Notice, message.textMessage!.text);
        CloseMessage(message);
        Assert.Equal(Text("txt_welcome_message"), message.textMessage!.text);
        CloseMessage(message);
        // The closed notice has to be on the disk before the files are copied, or the next start
        // would tell it again.
        Harness.WrittenFile(Account.FileName);

        KillAndStartAgain();

        Harness.RunFor(2f);
        // No notice and no welcome either: the second game's save is an ordinary one by now. The
        // kept file stays for the player.
        Assert.False(MenuMessage.Instance!.isOn);
        Assert.True(File.Exists(KeptFile));
    }
}
