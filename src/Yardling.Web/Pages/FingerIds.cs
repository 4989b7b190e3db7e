namespace Yardling.Web.Pages;

/// <summary>
/// Gives each finger on any page the lowest finger id not held by another, as a phone numbers its
/// touches, so the game sees 0, 1, 2 whatever numbers the browsers use. A page holds at most
/// <see cref="MaxPerPage"/> fingers, as a hand does; a press beyond that is not believed. An id let
/// go of is given again only two frames later: the game sees a finger change once a frame, so by
/// then it has seen the finger go down and lift, before another finger, maybe another page's,
/// takes the id, and no page can pile up changes on one id.
/// </summary>
internal sealed class FingerIds
{
    /// <summary>The most fingers one page may hold at once.</summary>
    public const int MaxPerPage = 10;

    private readonly Dictionary<(int Page, int Pointer), int> held = [];
    private readonly Dictionary<int, int> heldByPage = [];
    private readonly HashSet<int> taken = [];
    private List<int> freedThisFrame = [];
    private List<int> freedLastFrame = [];

    /// <summary>The finger id of a new press, or none when the page holds as many fingers as it may.</summary>
    public int? Press(int page, int pointer, Func<int, bool> stillWaiting)
    {
        var count = heldByPage.GetValueOrDefault(page);
        if (count >= MaxPerPage)
        {
            return null;
        }

        // Every page holds at most a hand's fingers, so this looks at a few ids at most. An id whose
        // last holder's changes still wait for the game is skipped: a new finger's press behind them
        // could be dropped with them when that backlog overflows.
        var finger = 0;
        while (taken.Contains(finger) || stillWaiting(finger))
        {
            finger++;
        }

        held[(page, pointer)] = finger;
        taken.Add(finger);
        heldByPage[page] = count + 1;
        return finger;
    }

    public bool TryFind(int page, int pointer, out int finger) => held.TryGetValue((page, pointer), out finger);

    public bool Release(int page, int pointer, out int finger)
    {
        if (!held.Remove((page, pointer), out finger))
        {
            return false;
        }

        freedThisFrame.Add(finger);
        if (--heldByPage[page] == 0)
        {
            heldByPage.Remove(page);
        }

        return true;
    }

    /// <summary>A frame has passed: the ids let go of before the frame before it may be given again.</summary>
    public void NextFrame()
    {
        foreach (var finger in freedLastFrame)
        {
            taken.Remove(finger);
        }

        freedLastFrame.Clear();
        (freedLastFrame, freedThisFrame) = (freedThisFrame, freedLastFrame);
    }

    /// <summary>Lets go of every finger of a page, giving back their ids two frames later.</summary>
    public List<int> ReleaseAll(int page)
    {
        var fingers = new List<int>();
        foreach (var key in held.Keys.Where(k => k.Page == page).ToList())
        {
            Release(key.Page, key.Pointer, out var finger);
            fingers.Add(finger);
        }

        return fingers;
    }
}
