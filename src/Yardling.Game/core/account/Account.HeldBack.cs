using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// The steps under way that hold back what they have taken: the account in memory is without it,
/// as the player sees it, while every save writes the player as before those steps. A host killed
/// during such a step's dialog thus starts again with the tools and the money the step had not yet earned.
/// </summary>
public static partial class Account
{
    private static readonly List<HeldBackTools> heldBack = [];

    /// <summary>A step begins to hold back its tools and the award paid for them, counted awards times.</summary>
    public static HeldBackTools HoldBack(Money? award, int awards)
    {
        var held = new HeldBackTools(Current, award, awards);
        heldBack.Add(held);
        return held;
    }

    /// <summary>The step has been done, or has given back what it held: saves write the account as it is again.</summary>
    public static void Settle(HeldBackTools? held)
    {
        if (held is not null)
        {
            heldBack.Remove(held);
        }
    }

    /// <summary>The account as the save file holds it: a copy with what the steps under way hold back given back, else the account itself.</summary>
    private static RecordAccount AsSaved(RecordAccount account)
    {
        if (heldBack.Count == 0)
        {
            return account;
        }

        var copy = RecordCopy.Of(account);
        foreach (var held in heldBack)
        {
            held.GiveBackIn(copy, account);
        }

        return copy;
    }
}
