using Yardling.Engine.Animation;
using Yardling.Engine.Core;

namespace Yardling.Game.UI;

/// <summary>
/// Keeps objects active only while the animator beside it plays one of the listed states, so a
/// popup's panel is on the screen from the start of its open until the end of its close, and
/// gone from it otherwise.
/// </summary>
public class StateActive : Behaviour
{
    public List<GameObject?> targets = [];

    public List<string> states = [];

    private Animator? animator;

    protected override void LateUpdate()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null)
        {
            return;
        }

        var active = states.Contains(animator.CurrentState);
        foreach (var target in targets)
        {
            if (target.Live() is { } live && live.ActiveSelf != active)
            {
                live.SetActive(active);
            }
        }
    }
}
