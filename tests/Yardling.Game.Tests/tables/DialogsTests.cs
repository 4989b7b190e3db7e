/*
 * Checks two lookups in the dialog table: by id, and from a dialog back to the root of its chain.
 * Both run against the game's real table, so the ids and positions here depend on its rows: a row
 * inserted before position 545 fails the first test.
 */
using Yardling.Game.Tables;

namespace Yardling.Game.Tests.Tables;

public sealed class DialogsTests
{
    [Fact]
    public void A_dialog_is_found_by_id_and_an_unknown_one_is_none()
    {
        Assert.Same(Dialogs.dialogs[545], Dialogs.GetDialog("dialog-action-time-machine"));
        Assert.Same(Dialogs.dialogs[0], Dialogs.GetDialog("dialog-action-hunter-1-notready"));
        Assert.Null(Dialogs.GetDialog("dialog-nowhere"));
    }

    /// <summary>
    /// A dialog that is its own root comes back as itself, as `dialog1-1` does, while an unknown id
    /// gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("dialog-action-kolbasa-get-notready4", "dialog-action-kolbasa-get-notready")]
    [InlineData("dialog-action-exam-history-win", "dialog-action-exam-history-ready")]
    [InlineData("dialog-action-exam-math-fail", "dialog-action-exam-math")]
    [InlineData("dialog-action-brackweln1d", "dialog-action-brackweln1")]
    [InlineData("dialog1-1", "dialog1-1")]
    [InlineData("dialog-nowhere", null)]
    public void The_root_of_a_chain_is_found_by_stepping_back_through_the_first_dialog_that_leads_on(string dialog, string? root)
    {
        Assert.Equal(root, Dialogs.GetDialogRoot(dialog)?.id);
    }

    [Fact]
    public void Stepping_back_from_a_merge_takes_the_earlier_dialog()
    {
        var notready2 = Dialogs.GetDialog("dialog-action-kolbasa-get-notready2")!;
        var notready3 = Dialogs.GetDialog("dialog-action-kolbasa-get-notready3")!;

        // These checks establish the merge: both dialogs have an answer leading to `notready4`,
        // and `notready2` stands earlier in the table, so a search in table order meets it first.
        Assert.Contains(notready2.answers!, a => a.next_dialog_id == "dialog-action-kolbasa-get-notready4");
        Assert.Contains(notready3.answers!, a => a.next_dialog_id == "dialog-action-kolbasa-get-notready4");
        Assert.True(Dialogs.dialogs.IndexOf(notready2) < Dialogs.dialogs.IndexOf(notready3));
        Assert.Same(Dialogs.GetDialog("dialog-action-kolbasa-get-notready"), Dialogs.GetDialogRoot("dialog-action-kolbasa-get-notready3"));
    }
}
