using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.World;

/// <summary>
/// The body of a walking character: it carries the exchangeable model, takes the state that its
/// walker or a mini-game gives it, plays the steps of the surface it stands on and reports the
/// obstacles it runs into while it moves.
/// </summary>
public class Person : Behaviour, ICollisionHandler
{
    public const string ObstacleTag = "OBSTACLE";
    private const string SkinFolder = "avatars/";

    /// <summary>The current model, an object below the body.</summary>
    public PersonVisual? visual;

    /// <summary>The point that the avatar camera follows.</summary>
    public Transform? cameraTarget;

    /// <summary>Told of an obstacle touched while moving, with the direction to the contact in the ground plane; the walker sets it.</summary>
    public Action<Vector3, Collider>? onCollisionObstacle;

    /// <summary>Told of the surface under the body on contacts while moving.</summary>
    public Action<Ground>? onCollisionGround;

    public PersonState state = PersonState.Unknown;

    private AudioSource? _audioSource;

    /// <summary>The last walkable surface touched.</summary>
    public Ground? currentGround;

    public PersonState State => state;

    public Ground? CurrentGround => currentGround.Live();

    /// <summary>The body's own audio source, or one added to the body the first time it is needed.</summary>
    public AudioSource audioSource => _audioSource.Live() ?? (_audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>());

    /// <summary>The clip for the next step: the current surface's, or none off every surface.</summary>
    public virtual AudioClip? StepSound => CurrentGround?.StepSound;

    /// <summary>Takes the state and plays its trigger: the one given, else the model's trigger for walking, running or standing.</summary>
    public void SetState(PersonState state, string? trigger)
    {
        this.state = state;
        if (string.IsNullOrEmpty(trigger))
        {
            trigger = state switch
            {
                PersonState.Run => visual.Live()?.triggerRun,
                PersonState.Walk => visual.Live()?.triggerWalk,
                PersonState.Idle => visual.Live()?.triggerIdle,
                _ => null,
            };
        }

        visual.Live()?.SetTrigger(trigger);
    }

    /// <summary>Replaces the model by the skin's, at the same place, standing; a skin without a row changes nothing.</summary>
    public void SetSkin(AvatarSkinType skin)
    {
        var row = Avatars.GetAvatar(skin);
        if (row is null)
        {
            return;
        }

        var template = Resources.Load<Template>(SkinFolder + row.visual);
        if (template is null)
        {
            Log.Error("no avatars with visual " + row.visual + " was loaded");
            return;
        }

        var current = visual.Live();
        var place = current?.Transform ?? Transform;
        var model = GameObject.Instantiate(template, current is null ? Transform : current.Transform.Parent);
        model.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        if (current is not null)
        {
            Destroy(current.GameObject);
        }

        visual = model.GetComponent<PersonVisual>();
        SetState(PersonState.Idle, null);
    }

    /// <summary>Plays one step from its start on the body's audio source, cutting off the one before.</summary>
    public void PlayStepSound()
    {
        if (StepSound is { } clip)
        {
            var source = audioSource;
            source.clip = clip;
            source.Play();
        }
    }

    /// <summary>
    /// A contact with another body, at its start and in every physics step while it lasts: a
    /// touched surface becomes the current one, and while moving an obstacle and the surface are reported.
    /// </summary>
    public void CheckCollision(Collision collision)
    {
        var ground = CurrentGround;
        if ((ground is null || collision.GameObject != ground.GameObject) && collision.GameObject.GetComponent<Ground>() is { } touched)
        {
            currentGround = touched;
        }

        if (state is not (PersonState.Walk or PersonState.Run))
        {
            return;
        }

        if (collision.Collider.CompareTag(ObstacleTag) && onCollisionObstacle is { } onObstacle)
        {
            var toContact = collision.GetContact(0).Point - Transform.Position;
            onObstacle(new Vector3(toContact.x, 0f, toContact.z), collision.Collider);
        }

        if (CurrentGround is { } current && onCollisionGround is { } onGround)
        {
            onGround(current);
        }
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision) => CheckCollision(collision);

    void ICollisionHandler.OnCollisionStay(Collision collision) => CheckCollision(collision);
}
