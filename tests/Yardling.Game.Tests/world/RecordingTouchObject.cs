/*
 * Notes a call before handing it to the base class, which only OnRelease and OnTap do, so entries
 * caused by base code follow the call that led to them.
 */
using Yardling.Game.World;

namespace Yardling.Game.Tests.World;

/// <summary>A touchable object that writes every call it receives, as "name.Call", into a shared list.</summary>
public sealed class RecordingTouchObject : TouchObject
{
    /// <summary>
    /// Objects given the same list show their calls in one common order; while it is null nothing
    /// is recorded.
    /// </summary>
    public List<string>? calls;

    public override void OnTouch() => Note(nameof(OnTouch));

    public override void OnRelease()
    {
        Note(nameof(OnRelease));
        base.OnRelease();
    }

    public override void OnTouchOut() => Note(nameof(OnTouchOut));

    public override void OnPress() => Note(nameof(OnPress));

    public override void OnTap()
    {
        Note(nameof(OnTap));
        base.OnTap();
    }

    public override void OnGlobalTouch() => Note(nameof(OnGlobalTouch));

    public override void OnGlobalRelease() => Note(nameof(OnGlobalRelease));

    private void Note(string call) => calls?.Add(Name + "." + call);
}
