using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// Fades, locks or lets touches through a whole branch of elements. Its values multiply (alpha)
/// or combine (interactable, blocks touches: all groups must allow) with those of the groups above
/// it, up to a group that ignores its parents. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;

    /// <summary>Whether buttons and input fields below take presses.</summary>
    public bool interactable = true;

    /// <summary>Whether elements below can be hit by touches; when false, touches pass through to what lies beneath.</summary>
    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;

    /// <summary>The product of the alphas of every group at or above the object.</summary>
    public static float AlphaAt(Transform transform) => Combined(transform).Alpha;

    /// <summary>Whether every group at or above the object is interactable.</summary>
    public static bool InteractableAt(Transform transform) => Combined(transform).Interactable;

    /// <summary>Whether every group at or above the object blocks touches.</summary>
    public static bool BlocksRaycastsAt(Transform transform) => Combined(transform).BlocksRaycasts;

    private static (float Alpha, bool Interactable, bool BlocksRaycasts) Combined(Transform transform)
    {
        var (alpha, interactable, blocks) = (1f, true, true);
        for (var t = transform; t is not null; t = t.Parent)
        {
            var stop = false;
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } group)
                {
                    alpha *= Mathf.Clamp01(group.alpha);
                    interactable &= group.interactable;
                    blocks &= group.blocksRaycasts;
                    stop |= group.ignoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return (alpha, interactable, blocks);
    }
}
