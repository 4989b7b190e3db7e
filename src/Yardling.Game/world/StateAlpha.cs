using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Game.World;

/// <summary>
/// Gives a canvas group the opacity of the state its object's animator plays, as the fade
/// overlay's look: dark while dark, clear while clear, and in between while a fade plays.
/// States that are not listed leave the opacity as it is. A group that should take no touches
/// while it cannot be seen (a closed popup over the screen) sets <see cref="touchableWhileVisible"/>.
/// </summary>
public class StateAlpha : Behaviour
{
    public CanvasGroup? group;

    public List<StateAlphaKey> states = [];

    /// <summary>The group takes touches and presses only while its opacity is above 0.</summary>
    public bool touchableWhileVisible;

    private Animator? animator;

    protected override void LateUpdate()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null || group is null)
        {
            return;
        }

        var key = KeyOf(animator.CurrentState);
        if (key is null)
        {
            return;
        }

        var length = animator.controller?.FindState(key.state)?.length ?? 0f;
        var progress = length > 0f ? Mathf.Clamp01(animator.StateTime / length) : 1f;
        group.alpha = key.from + (key.to - key.from) * progress;
        if (touchableWhileVisible)
        {
            group.blocksRaycasts = group.interactable = group.alpha > 0f;
        }
    }

    // A plain loop: this runs for every popup every frame, and a lambda on the state would be allocated each time.
    private StateAlphaKey? KeyOf(string state)
    {
        foreach (var key in states)
        {
            if (key.state == state)
            {
                return key;
            }
        }

        return null;
    }
}
