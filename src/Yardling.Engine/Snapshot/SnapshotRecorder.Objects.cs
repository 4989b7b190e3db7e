using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;

namespace Yardling.Engine.Snapshot;

/// <summary>The snapshot's objects: which to look at again, and their poses, renderers, lights, particles and animators.</summary>
public sealed partial class SnapshotRecorder
{
    /// <summary>
    /// The objects' entries. An object is looked at again only when it was marked as changed (see
    /// <see cref="ShownChanges"/>), when something in it goes on by itself (a particle effect, an
    /// animator), or when its entry moves or spins, whose line must be checked as time goes on.
    /// The first take, a recorder that is not the runtime's own and a change of the routes (whose
    /// dots are not objects of their own) look at every object.
    /// </summary>
    private List<ObjectSnapshot> TakeObjects()
    {
        takenBefore = gameTime;
        gameTime = Runtime.Clock.GameTimeExact;
        (moving, movingBefore) = (movingBefore, moving);
        moving.Clear();
        following = 0;
        objects.Begin();
        var marked = follows ? Runtime.ShownChanges.TakeMarked() : null;
        if (marked is null || !followed || routes.RoutesChanged)
        {
            LookAtAll();
            followed = marked is not null;
        }
        else
        {
            foreach (var gameObject in marked)
            {
                LookAt(gameObject);
            }

            foreach (var record in movingBefore)
            {
                LookAt(record.GameObject);
            }

            LookAtEach(Runtime.Tracked<ParticleSystem>());
            LookAtEach(Runtime.Tracked<Animator>());

            // A value on its track changes in every frame without showing a change: it is checked against the track.
            var followers = Runtime.Module<FollowedValues>().Followers;
            for (var i = 0; i < followers.Count; i++)
            {
                LookAt(followers[i]);
            }
        }

        movers = moving.Count;
        return objects.End();
    }

    private void LookAtAll()
    {
        LookAtEach(Runtime.Tracked<MeshRenderer>());
        LookAtEach(Runtime.Tracked<Light>());
        LookAtEach(Runtime.Tracked<ParticleSystem>());
        LookAtEach(Runtime.Tracked<Animator>());
        objects.DropUnseen();
    }

    private void LookAtEach<T>(IReadOnlyList<T> components)
        where T : Component
    {
        for (var i = 0; i < components.Count; i++)
        {
            LookAt(components[i].GameObject);
        }
    }

    /// <summary>Takes the object's entry afresh from what it shows now, once a take; drops it when it shows nothing.</summary>
    private void LookAt(GameObject gameObject)
    {
        var id = gameObject.InstanceId;
        if (objects.IsSeen(id))
        {
            return;
        }

        MeshRenderer? renderer = null;
        Light? light = null;
        ParticleSystem? particles = null;
        Animator? animator = null;
        if (!gameObject.IsDestroyed && gameObject.ActiveInHierarchy)
        {
            // When an object has two of a kind, the last one is shown.
            var components = gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case MeshRenderer { IsVisible: true } visible:
                        renderer = visible;
                        break;
                    case Light { IsActiveAndEnabled: true } on:
                        light = on;
                        break;
                    case ParticleSystem { IsActiveAndEnabled: true, IsPlaying: true } playing:
                        particles = playing;
                        break;
                    case Animator { IsActiveAndEnabled: true, controller: not null } animating:
                        animator = animating;
                        break;
                }
            }
        }

        if (renderer is not null && routes.IsADot(gameObject))
        {
            renderer = null;
        }

        if (renderer is null && light is null && particles is null && animator is null)
        {
            objects.Drop(id);
            return;
        }

        var record = objects.Touch(id);
        var entry = record.Entry;
        var holding = Holding(gameObject, renderer, light, entry?.Follows);
        record.GameObject = gameObject;
        record.Renderer = renderer is null ? null : RendererOf(renderer, entry?.Renderer, holding.Has(FollowedValue.Alpha));
        record.Light = light is null ? null : LightOf(light, entry?.Light, holding);
        record.Particles = particles is null ? null : ParticlesOf(particles, entry?.Particles);
        record.Animator = animator is null ? null : AnimatorOf(animator, entry?.Animator);
        FinishObject(record, holding);
        if (record.Entry!.Velocity is not null || record.Entry.Spin is not null)
        {
            moving.Add(record);
        }
    }

    private static AnimatorSnapshot AnimatorOf(Animator animator, AnimatorSnapshot? previous) =>
        previous is not null && previous.State == animator.CurrentState && previous.Speed == animator.speed
            ? previous
            : new AnimatorSnapshot { State = animator.CurrentState, Speed = animator.speed };

    /// <summary>Puts the object's entry together from its parts of this take, reading its pose again only when it may have changed.</summary>
    private void FinishObject(ObjectRecord record, Follows holding)
    {
        var gameObject = record.GameObject;
        var transform = gameObject.Transform;
        if (record.SeenAt < takenBefore)
        {
            // Not looked at in the take before, as nothing about it changed: it stood still then.
            record.SeenAt = takenBefore;
            record.Moved = Vector3.Zero;
            record.Turned = Vector3.Zero;
        }

        var stamp = transform.ChainPoseStamp;
        var entry = record.Entry;
        var seconds = (float)(gameTime - record.SeenAt);
        var moved = Vector3.Zero;
        var turned = Vector3.Zero;
        var was = record.Position;
        if (stamp != record.PoseStamp || entry?.Velocity is not null || entry?.Spin is not null)
        {
            var position = stamp != record.PoseStamp ? transform.Position : record.Position;
            var rotation = stamp != record.PoseStamp ? transform.Rotation : record.Rotation;
            var scale = transform.LossyScale;

            // A pose on its track is shown as the entry gave it: the page works it out.
            var shown = entry is { Velocity: null, Spin: null } ? entry : null;
            position = holding.Has(FollowedValue.Position) && shown is not null ? shown.Position : position;
            rotation = holding.Has(FollowedValue.Rotation) && shown is not null ? shown.Rotation : rotation;
            scale = holding.Has(FollowedValue.Scale) && entry is not null ? entry.Scale : scale;
            if (record.SeenAt < gameTime)
            {
                moved = holding.Has(FollowedValue.Position) ? Vector3.Zero : (position - record.Position) / seconds;
                turned = holding.Has(FollowedValue.Rotation) ? Vector3.Zero : SteadyTurn.Spin(record.Rotation, rotation, seconds);
            }

            record.PoseStamp = stamp;
            record.Position = position;
            record.Rotation = rotation;
            record.Scale = scale;
        }

        var parent = transform.Parent?.GameObject.InstanceId;
        if (entry is null || entry.Name != gameObject.Name || entry.Layer != gameObject.Layer || entry.Parent != parent || !OnItsLine(entry, record.Position) ||
            !TurnedAsSaid(entry, record.Rotation) || entry.Scale != record.Scale || !ReferenceEquals(entry.Renderer, record.Renderer) ||
            !ReferenceEquals(entry.Light, record.Light) || !ReferenceEquals(entry.Particles, record.Particles) ||
            !ReferenceEquals(entry.Animator, record.Animator) || !ReferenceEquals(entry.Follows, holding.Entries))
        {
            // Only a move (or a turn) like the one before it is taken to go on at its speed; any other is shown where it is.
            var spin = turned.SqrMagnitude > 0f && Vector3.Distance(turned, record.Turned) * seconds <= SteadyTurn.Tolerance ? turned : (Vector3?)null;
            var pivot = spin is { } steady && moved.SqrMagnitude > 0f ? PivotOf(transform, was, record.Position, steady, seconds) : null;
            if (pivot is null && moved.SqrMagnitude > 0f)
            {
                spin = null;
            }

            var velocity = spin is null && Vector3.Distance(moved, record.Moved) * seconds <= MotionTolerance ? moved : Vector3.Zero;
            var moving = velocity.SqrMagnitude > 0f;
            entry = new ObjectSnapshot
            {
                Id = record.Id,
                Name = gameObject.Name,
                Layer = gameObject.Layer,
                Parent = parent,
                Position = record.Position,
                Velocity = moving ? velocity : null,
                Since = moving || spin is not null ? gameTime : null,
                Spin = spin,
                Pivot = pivot,
                Rotation = record.Rotation,
                Scale = record.Scale,
                Renderer = record.Renderer,
                Light = record.Light,
                Particles = record.Particles,
                Animator = record.Animator,
                Follows = holding.Entries,
            };
        }

        record.Moved = moved;
        record.Turned = turned;
        record.SeenAt = gameTime;
        objects.Put(record, entry);
        record.Renderer = null;
        record.Light = null;
        record.Particles = null;
        record.Animator = null;
    }

    /// <summary>Whether the object is where its entry says it is by now, near enough that the page shows no difference.</summary>
    private bool OnItsLine(ObjectSnapshot entry, Vector3 position) =>
        entry.Velocity is null && entry.Spin is null ? entry.Position == position : Vector3.Distance(entry.PositionAt(gameTime), position) <= MotionTolerance;

    /// <summary>Whether the object is turned as its entry says it is by now, near enough that the page shows no difference.</summary>
    private bool TurnedAsSaid(ObjectSnapshot entry, Quaternion rotation) =>
        entry.Spin is null ? entry.Rotation == rotation : SteadyTurn.Degrees(entry.RotationAt(gameTime), rotation) <= SteadyTurn.Tolerance;

    /// <summary>
    /// The point a spinning object that also moved turns about: the position of the object it hangs
    /// under (as a swung rope turns about the hand holding it), when the move is that turn; none else.
    /// </summary>
    private static Vector3? PivotOf(Transform transform, Vector3 from, Vector3 to, Vector3 spin, float seconds)
    {
        if (transform.Parent is not { } parent)
        {
            return null;
        }

        var pivot = parent.Position;
        return Vector3.Distance(pivot + (SteadyTurn.Turn(spin, seconds) * (from - pivot)), to) <= MotionTolerance ? pivot : null;
    }

    /// <summary>The renderer's part of the entry; with <paramref name="alphaFollows"/>, a change of the alpha alone is no change.</summary>
    internal static RendererSnapshot RendererOf(MeshRenderer renderer, RendererSnapshot? previous, bool alphaFollows = false)
    {
        var model = string.IsNullOrEmpty(renderer.model) ? null : renderer.model;
        if (previous is not null && previous.Shape == renderer.shape && previous.Model == model && SameMaterials(previous.Materials, renderer.materials, alphaFollows))
        {
            return previous;
        }

        return new RendererSnapshot
        {
            Shape = renderer.shape,
            Model = model,
            Materials = new ValueList<MaterialSnapshot>(renderer.materials.Select(m => new MaterialSnapshot(m.color, m.mainTexture?.Name))),
        };
    }

    private static bool SameMaterials(ValueList<MaterialSnapshot> shown, MaterialList materials, bool alphaFollows)
    {
        if (shown.Count != materials.Count)
        {
            return false;
        }

        for (var i = 0; i < shown.Count; i++)
        {
            var color = alphaFollows ? materials[i].color.WithAlpha(shown[i].Color.a) : materials[i].color;
            if (shown[i].Color != color || shown[i].Texture != materials[i].mainTexture?.Name)
            {
                return false;
            }
        }

        return true;
    }

    private static ParticlesSnapshot ParticlesOf(ParticleSystem particles, ParticlesSnapshot? previous) =>
        previous is not null && previous.Emitting == particles.IsEmitting && previous.Count == particles.ParticleCount &&
        previous.Lifetime == particles.startLifetime && previous.Color == particles.startColor
            ? previous
            : new ParticlesSnapshot
            {
                Emitting = particles.IsEmitting,
                Count = particles.ParticleCount,
                Lifetime = particles.startLifetime,
                Color = particles.startColor,
            };

    /// <summary>The light's part of the entry; a value on its track is taken as given before.</summary>
    private static LightSnapshot LightOf(Light light, LightSnapshot? previous, Follows holding)
    {
        var color = holding.Has(FollowedValue.LightColor) && previous is not null ? previous.Color : light.color;
        var intensity = holding.Has(FollowedValue.LightIntensity) && previous is not null ? previous.Intensity : light.intensity;
        var shadowStrength = holding.Has(FollowedValue.LightShadowStrength) && previous is not null ? previous.ShadowStrength : light.shadowStrength;
        return previous is not null && previous.Type == light.type && previous.Color == color && previous.Intensity == intensity &&
            previous.ShadowStrength == shadowStrength && previous.Range == light.range
            ? previous
            : new LightSnapshot
            {
                Type = light.type,
                Color = color,
                Intensity = intensity,
                ShadowStrength = shadowStrength,
                Range = light.range,
            };
    }
}
