using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Routines;
using Yardling.Engine.UI;
using Yardling.Game.Core;

namespace Yardling.Game.UI;

/// <summary>
/// Keeps a particle effect over an interface element: the effect stands in the space of
/// <see cref="mainCamera"/> under the element's screen point, at its own depth in front of the
/// camera. Once the element is gone it stops emitting and its object goes when the last
/// particles have died out.
/// <para>
/// The interface outlives the locations, so an effect whose camera is not set takes the
/// location's main camera and goes under it when it is switched on: the trail is drawn in the
/// world the player looks at, in front of the picture it follows, and leaves with the location.
/// </para>
/// </summary>
public class Vfx : Behaviour
{
    /// <summary>The effect; its object is active only while the effect is on.</summary>
    public ParticleSystem? effect;

    /// <summary>The camera in whose space the effect is placed.</summary>
    public Camera? mainCamera;

    /// <summary>The followed element.</summary>
    public RectTransform? target;

    /// <summary>Remove the effect once the target is gone.</summary>
    public bool destroyWithTarget;

    /// <summary>Whether the effect's object is active when the component starts.</summary>
    public bool effectEnabled;

    /// <summary>The pending removal of the effect, once the target is gone.</summary>
    public Routine? ieAction;

    /// <summary>Switches the effect on over the element.</summary>
    public void FollowTo(RectTransform target, bool destroyWithTarget)
    {
        this.target = target;
        this.destroyWithTarget = destroyWithTarget;
        effectEnabled = true;
        mainCamera = mainCamera.Live() ?? Camera.Main;
        if (effect.Live() is { } particles)
        {
            if (mainCamera is not null && !particles.Transform.IsChildOf(mainCamera.Transform))
            {
                particles.Transform.SetParent(mainCamera.Transform, worldPositionStays: false);
            }

            particles.GameObject.SetActive(true);
        }

        SetTo(target);
    }

    /// <summary>
    /// Places the effect over the element once, keeping the effect's own depth: the element's
    /// screen point is taken at that depth, so a perspective camera sees the effect behind the
    /// element as an orthographic one does.
    /// </summary>
    public void SetTo(RectTransform rectTransform)
    {
        if (effect.Live() is not { } particles || mainCamera.Live() is not { } camera)
        {
            return;
        }

        var screen = Tools.CanvasToScreen(rectTransform);
        var own = particles.Transform.LocalPosition;
        var world = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, own.z));
        var local = camera.Transform.InverseTransformPoint(world);
        particles.Transform.LocalPosition = new Vector3(local.x, local.y, own.z);
    }

    protected override void Start() => effect.Live()?.GameObject.SetActive(effectEnabled);

    protected override void Update()
    {
        if (target.Live() is { } followed)
        {
            SetTo(followed);
            return;
        }

        if (!destroyWithTarget || ieAction is not null || effect.Live() is not { } particles)
        {
            return;
        }

        particles.Stop();
        ieAction = StartRoutine(Tools.IEAction(particles.startLifetime, () =>
        {
            ieAction = null;
            Destroy(particles.GameObject);
        }));
    }
}
