/*
 * Tests RecordCopy.Of, which duplicates a record so that it can be written while the original
 * keeps changing. Equality is judged through RecordXml.ToText, so a field that the copy misses
 * shows up as soon as it affects the XML. Content of a kind the copier does not support raises
 * NotSupportedException, and RecordHolding supplies such content.
 */
using Yardling.Engine.Mathematics;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Tests.Core.Store;

/// <summary>A save is written from a copy of the account on another thread: the copy must write the very XML of the account, and share nothing the game goes on changing.</summary>
public sealed class RecordCopyTests
{
    [Fact]
    public void The_copy_of_an_account_writes_the_same_xml()
    {
        var account = SampleAccount.Create();

        Assert.Equal(RecordXml.ToText(account), RecordXml.ToText(RecordCopy.Of(account)));
    }

    [Fact]
    public void Changing_the_account_after_the_copy_leaves_the_copy_as_it_was()
    {
        var account = SampleAccount.Create();
        // The text is taken before the changes below, since afterwards the account itself no
        // longer yields it.
        var written = RecordXml.ToText(account);
        var copy = RecordCopy.Of(account);

        // The changes reach different depths: a nested object, an element within a list, the lists
        // themselves and a plain field. A copy that shared any of these would write different XML.
        account.money!.ingame = 999;
        account.actions_states![0].state = RecordAction.State.Ready;
        account.actions_states.Add(new RecordActionState { action_id = "action-new" });
        account.tools!.Clear();
        account.avatar_state!.position = new Vector3(9f, 9f, 9f);
        account.nickName = "someone else";

        Assert.Equal(written, RecordXml.ToText(copy));
    }

    [Theory]
    [InlineData("dictionary")]
    [InlineData("list of dictionaries")]
    [InlineData("callback")]
    public void A_record_holding_what_it_cannot_copy_is_refused(string held)
    {
        // One field is filled per case and the others stay null, so the refusal can be traced to
        // that kind of value.
        var record = new RecordHolding
        {
            counts = held == "dictionary" ? new() { ["a"] = 1 } : null,
            countsPerDay = held == "list of dictionaries" ? [new() { ["a"] = 1 }] : null,
            onChange = held == "callback" ? () => { } : null,
        };

        Assert.Throws<NotSupportedException>(() => RecordCopy.Of(record));
    }

    [Fact]
    public void Fields_of_those_kinds_left_empty_are_copied()
    {
        // Refusal depends on the content, not on the declared type: null fields and an empty list
        // of dictionaries hold nothing that cannot be copied.
        var record = new RecordHolding { countsPerDay = [], name = "kept" };

        var copy = RecordCopy.Of(record);

        Assert.Equal("kept", copy.name);
        Assert.NotSame(record.countsPerDay, copy.countsPerDay);
        Assert.Empty(copy.countsPerDay!);
    }

    /// <summary>
    /// Holds a dictionary, a list of dictionaries and a callback, next to a plain text that shows
    /// ordinary fields are still copied.
    /// </summary>
    public sealed class RecordHolding
    {
        public string? name;
        public Dictionary<string, int>? counts;
        public List<Dictionary<string, int>>? countsPerDay;
        public System.Action? onChange;
    }
}
