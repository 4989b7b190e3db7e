using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;

namespace Yardling.Web.Pages;

/// <summary>
/// The game has one mouse, and every page's mouse drives it. A page's press holds it until that
/// page lets go; meanwhile the other pages' presses wait their turn, in the order they came, so a
/// page that clicks without pause cannot keep the others' clicks out. The button changes at most
/// once a frame, as fast as the game reads it, so nothing piles up in the game's input; what a
/// page sends beyond that waits, at most <see cref="MaxWaitingPerPage"/> changes, of which a flood
/// keeps only the newest.
/// </summary>
internal sealed class SharedMouse
{
    /// <summary>The most button changes a page keeps waiting.</summary>
    public const int MaxWaitingPerPage = 4;

    private const int MousePointer = 0;

    private readonly Dictionary<int, Queue<Change>> waiting = [];

    /// <summary>The pages with changes waiting, in the order their turn comes.</summary>
    private readonly List<int> turns = [];
    private bool changedThisFrame;
    private int? holder;

    /// <param name="time">When the page saw it, on the game's clock (none: as the game takes it); a change that waits its turn keeps it.</param>
    public void Down(InputSystem input, int page, Vector2 position, float? time) => Offer(input, page, new Change(Press: true, position, Cancel: false, time));

    public void Up(InputSystem input, int page, Vector2 position, float? time) => Offer(input, page, new Change(Press: false, position, Cancel: false, time));

    public void Cancel(InputSystem input, int page, float? time) => Offer(input, page, new Change(Press: false, default, Cancel: true, time));

    /// <summary>The mouse follows the page that holds it, or any page while none does.</summary>
    public void Move(InputSystem input, int page, Vector2 position, float? time)
    {
        if (holder is null || holder == page)
        {
            input.PointerMove(MousePointer, position, isMouse: true, time);
        }
    }

    /// <summary>A frame has passed: the holder's waiting release goes, then the press of the page whose turn it is.</summary>
    public void NextFrame(InputSystem input)
    {
        changedThisFrame = false;
        if (holder is { } held && waiting.TryGetValue(held, out var holderWaits))
        {
            Pass(input, held, holderWaits.Dequeue());
            Settle(held);
        }

        for (var turn = 0; holder is null && !changedThisFrame && turn < turns.Count; turn++)
        {
            var page = turns[turn];
            var changes = waiting[page];
            while (changes.TryPeek(out var next) && !next.Press)
            {
                // A release of a press that never got the mouse lets go of nothing.
                changes.Dequeue();
            }

            if (changes.Count > 0)
            {
                Pass(input, page, changes.Dequeue());
                turns.RemoveAt(turn);
                Settle(page);
                break;
            }
        }

        foreach (var page in turns.Where(page => waiting[page].Count == 0).ToList())
        {
            Settle(page);
        }
    }

    /// <summary>A page went away: a press it holds is cancelled and what it had waiting is forgotten.</summary>
    public void Forget(InputSystem input, int page)
    {
        waiting.Remove(page);
        turns.Remove(page);
        if (holder == page)
        {
            input.PointerCancel(MousePointer, isMouse: true);
            holder = null;
            changedThisFrame = true;
        }
    }

    private void Offer(InputSystem input, int page, Change change)
    {
        var free = change.Press ? holder is null : holder == page;
        if (free && !changedThisFrame && !waiting.ContainsKey(page))
        {
            Pass(input, page, change);
            return;
        }

        if (!change.Press && holder != page && !waiting.ContainsKey(page))
        {
            // It lets go of nothing it holds or waits to press.
            return;
        }

        if (!waiting.TryGetValue(page, out var changes))
        {
            changes = new Queue<Change>();
            waiting[page] = changes;
            turns.Add(page);
        }

        if (changes.Count == MaxWaitingPerPage)
        {
            changes.Clear();
        }

        changes.Enqueue(change);
    }

    private void Pass(InputSystem input, int page, Change change)
    {
        changedThisFrame = true;
        if (change.Press)
        {
            holder = page;
            input.PointerDown(MousePointer, change.Position, isMouse: true, change.Time);
        }
        else
        {
            holder = null;
            if (change.Cancel)
            {
                input.PointerCancel(MousePointer, isMouse: true, change.Time);
            }
            else
            {
                input.PointerUp(MousePointer, change.Position, isMouse: true, change.Time);
            }
        }
    }

    /// <summary>A page with nothing more waiting leaves the turns; one with more waits at their end.</summary>
    private void Settle(int page)
    {
        turns.Remove(page);
        if (waiting[page].Count == 0)
        {
            waiting.Remove(page);
        }
        else
        {
            turns.Add(page);
        }
    }

    private readonly record struct Change(bool Press, Vector2 Position, bool Cancel, float? Time);
}
