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
        var written = RecordXml.ToText(account);
        var copy = RecordCopy.Of(account);

        account.money!.ingame = 999;
        account.actions_states![0].state = RecordAction.State.Ready;
        account.actions_states.Add(new RecordActionState { action_id = "action-new" });
        account.tools!.Clear();
        account.avatar_state!.position = new Vector3(9f, 9f, 9f);
        account.nickName = "someone else";

        Assert.Equal(written, RecordXml.ToText(copy));
    }

    [Fact]
    public void A_record_holding_a_dictionary_cannot_be_copied()
    {
        var record = new RecordWithDictionary();

        Assert.Throws<NotSupportedException>(() => RecordCopy.Of(record));
    }

    public sealed class RecordWithDictionary
    {
        public Dictionary<string, int> counts = new() { ["a"] = 1 };
    }
}
