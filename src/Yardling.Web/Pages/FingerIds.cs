namespace Yardling.Web.Pages;

/// <summary>
/// Gives each finger on any page the lowest finger id not held by another, as a phone numbers its
/// touches, so the game sees 0, 1, 2 whatever numbers the browsers use.
/// </summary>
internal sealed class FingerIds
{
    private readonly Dictionary<(int Page, int Pointer), int> held = [];

    public int Press(int page, int pointer)
    {
        if (held.TryGetValue((page, pointer), out var finger))
        {
            return finger;
        }

        finger = 0;
        while (held.ContainsValue(finger))
        {
            finger++;
        }

        held[(page, pointer)] = finger;
        return finger;
    }

    public bool TryFind(int page, int pointer, out int finger) => held.TryGetValue((page, pointer), out finger);

    public bool Release(int page, int pointer, out int finger) => held.Remove((page, pointer), out finger);

    /// <summary>Lets go of every finger of a page, giving back their ids.</summary>
    public List<int> ReleaseAll(int page)
    {
        var fingers = new List<int>();
        foreach (var key in held.Keys.Where(k => k.Page == page).ToList())
        {
            fingers.Add(held[key]);
            held.Remove(key);
        }

        return fingers;
    }
}
