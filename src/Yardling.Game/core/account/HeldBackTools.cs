using Yardling.Game.Core.Records;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// What a step under way has taken from the player before he has done it: the units of its tools
/// taken so far and the award money paid for them, both his again should the step fail. Until the
/// step settles, the save file holds the player without this step's taking and paying (see
/// <see cref="Account.HoldBack"/>), so a game that ends without a word finds him as before it.
/// </summary>
public sealed class HeldBackTools
{
    private readonly RecordAccount takenFrom;
    private readonly Money? award;
    private readonly int awards;
    private readonly Dictionary<ToolType, int> taken = [];

    internal HeldBackTools(RecordAccount takenFrom, Money? award, int awards)
    {
        this.takenFrom = takenFrom;
        this.award = award;
        this.awards = awards;
    }

    /// <summary>One unit of the tool has been taken from the inventory.</summary>
    public void UnitTaken(ToolType tool) => taken[tool] = taken.GetValueOrDefault(tool) + 1;

    /// <summary>Gives the units taken and takes the award back in a copy of the account they came from; another game's account is left as it is.</summary>
    internal void GiveBackIn(RecordAccount copy, RecordAccount original)
    {
        if (!ReferenceEquals(original, takenFrom))
        {
            return;
        }

        if (award is not null)
        {
            Account.AddMoneyTo(copy, Money.Difference(new Money(), award), awards);
        }

        var inventory = copy.tools ??= [];
        foreach (var (tool, units) in taken)
        {
            for (var i = 0; i < units; i++)
            {
                inventory.Add(tool);
            }
        }
    }
}
