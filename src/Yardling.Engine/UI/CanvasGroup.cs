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
    public static float AlphaAt(Transform transform)
    {
        var product = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var stop = false;
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is CanvasGroup { Enabled: true, IsDestroyed: false } group)
                {
                    product *= Mathf.Clamp01(group.alpha);
                    stop |= group.ignoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return product;
    }

    /// <summary>Whether every group at or above the object is interactable.</summary>
    public static bool InteractableAt(Transform transform) => AllAllow(transform, static g => g.interactable);

    /// <summary>Whether every group at or above the object blocks touches.</summary>
    public static bool BlocksRaycastsAt(Transform transform) => AllAllow(transform, static g => g.blocksRaycasts);

    private static bool AllAllow(Transform transform, Func<CanvasGroup, bool> allows)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var stop = false;
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is CanvasGroup { Enabled: true, IsDestroyed: false } group)
                {
                    if (!allows(group))
                    {
                        return false;
                    }

                    stop |= group.ignoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return true;
    }
}
