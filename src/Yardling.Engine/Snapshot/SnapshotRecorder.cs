using Yardling.Engine.Animation;
using Yardling.Engine.Audio;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Engine.Video;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// Takes the drawable snapshots of one engine, between frames. Each snapshot lists the sounds
/// and movies started since the one before it. What did not change since the last snapshot is
/// given as the very entries (and lists) given then, so that a snapshot costs what changed, and a
/// difference can pass over unchanged entries by reference.
/// </summary>
public sealed class SnapshotRecorder : EngineModule
{
    /// <summary>How far, in world units, an object may stray from the line it is shown moving along.</summary>
    private const float MotionTolerance = 0.002f;

    /// <summary>How far, in screen pixels, an element's edge may move and still be drawn where it was: a hundredth of a pixel.</summary>
    private const float RectTolerance = 0.01f;

    private readonly EntryCache<ObjectRecord, ObjectSnapshot> objects = new();
    private readonly EntryCache<ElementRecord, InterfaceElementSnapshot> elements = new();
    private readonly RouteTaker routes = new();
    private readonly SoundMotion soundMotion = new();
    private readonly CameraMotion cameraMotion = new();
    private readonly TrackTaker tracks = new();

    // Each frame's parts are first written into these, and copied out only when they differ from
    // the ones given before, so that a frame where they did not change allocates nothing for them.
    private readonly EnvironmentSnapshot environmentProbe = new();
    private readonly CameraSnapshot cameraProbe = new();
    private readonly SoundSnapshot soundProbe = new();
    private readonly VideoSnapshot videoProbe = new();
    private readonly List<CameraSnapshot> takenCameras = [];
    private readonly List<SoundSnapshot> takenSounds = [];
    private readonly List<VideoSnapshot> takenVideos = [];
    private List<SoundStartSnapshot> lastSoundsStarted = [];
    private List<MovieSnapshot> lastMoviesStarted = [];
    private List<LineSnapshot> lastLines = [];
    private InterfaceSnapshot lastInterface = new();
    private EnvironmentSnapshot? lastEnvironment;
    private List<CameraSnapshot> lastCameras = [];
    private List<SoundSnapshot> lastSounds = [];
    private List<VideoSnapshot> lastVideos = [];
    private long lastSoundSequence;
    // Times are the clock's exact ones: a float's steps grow with a long session's game time (a
    // sixteenth of a millisecond by ten minutes, two milliseconds by five hours), and a frame's
    // length read from them would throw a steady mover off its line within a second.
    private double gameTime;
    private double takenBefore = double.NaN;
    private int movers;
    // How many entries have a value that follows a track, objects and the environment.
    private int following;
    private bool environmentFollows;
    private int fading;
    private List<ObjectRecord> moving = [];
    private List<ObjectRecord> movingBefore = [];

    // Whether this recorder follows the runtime's marks of what changed, and has taken every object since it began to.
    private bool follows;
    private bool followed;
    private long lastMovieSequence;

    protected internal override void OnAttached()
    {
        follows = true;
        Runtime.ShownChanges.IsFollowed = true;
    }

    public DrawableSnapshot Take()
    {
        var clock = Runtime.Clock;
        tracks.Take(Runtime.Module<FollowedValues>());
        return new DrawableSnapshot
        {
            Frame = clock.FrameCount,
            GameTime = clock.GameTimeExact,
            RealTime = clock.RealTimeExact,
            ScreenWidth = Runtime.App.ScreenWidth,
            ScreenHeight = Runtime.App.ScreenHeight,
            Language = Runtime.App.TextLanguage,
            Environment = TakeEnvironment(),
            Cycles = tracks.Cycles,
            Tracks = tracks.Tracks,
            Cameras = lastCameras = TakeCameras(),
            Routes = routes.Take(Runtime.Tracked<DottedRoute>(), clock.GameTimeExact),
            Objects = TakeObjects(),
            Sounds = lastSounds = TakeSounds(),
            SoundsPlayed = TakeSoundsPlayed(),
            SoundsStarted = lastSoundsStarted = TakeSoundsStarted(),
            Videos = lastVideos = TakeVideos(),
            MoviesStarted = lastMoviesStarted = TakeMoviesStarted(),
            DebugLines = lastLines = TakeLines(),
            Interface = TakeInterface(),
            HasMovers = movers > 0 || routes.Marching || fading > 0 || soundMotion.Moving > 0 || cameraMotion.Moving > 0 ||
                (tracks.Running && (following > 0 || environmentFollows)),
        };
    }

    /// <summary>The list given before when the entries taken now are the very ones it holds; else a copy of them.</summary>
    internal static List<T> Settled<T>(List<T> previous, List<T> taken)
        where T : class
    {
        if (taken.Count == previous.Count)
        {
            var same = true;
            for (var i = 0; i < taken.Count && same; i++)
            {
                same = ReferenceEquals(taken[i], previous[i]);
            }

            if (same)
            {
                return previous;
            }
        }

        return [.. taken];
    }

    /// <summary>The entry with the id in a list in order of id, if any.</summary>
    private static T? WithId<T>(List<T> entries, int id)
        where T : class, ISnapshotEntry =>
        IndexOf(entries, id) is >= 0 and var at ? entries[at] : null;

    /// <summary>Where the entry with the id is in a list in order of id; -1 when it is not there.</summary>
    private static int IndexOf<T>(List<T> entries, int id)
        where T : class, ISnapshotEntry
    {
        int low = 0, high = entries.Count - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var entryId = entries[middle].Id;
            if (entryId == id)
            {
                return middle;
            }

            if (entryId < id)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return -1;
    }

    private EnvironmentSnapshot TakeEnvironment()
    {
        var environment = Runtime.Module<RenderingModule>().Environment;
        var probe = environmentProbe;
        probe.Fog = environment.Fog;
        probe.FogColor = environment.FogColor;
        probe.FogMode = environment.FogMode;
        probe.FogDensity = environment.FogDensity;
        probe.FogStart = environment.FogStartDistance;
        probe.FogEnd = environment.FogEndDistance;
        probe.Ambient = environment.AmbientLight;
        probe.Follows = null;
        var followed = Runtime.Module<FollowedValues>().Environment;
        var fog = environment.FogColor;
        if (followed.TryGetValue(FollowedValue.FogColor, out var track) && TrackTaker.Holds(track, FollowedValue.FogColor, [fog.r, fog.g, fog.b, fog.a], Runtime.Clock.GameTimeExact))
        {
            // A colour on its track is sent as it was: the page works it out.
            probe.FogColor = lastEnvironment?.FogColor ?? fog;
            probe.Follows = FollowsOf(followed, 1 << (int)FollowedValue.FogColor, lastEnvironment?.Follows);
        }

        environmentFollows = probe.Follows is not null;
        return lastEnvironment = probe.Equals(lastEnvironment) ? lastEnvironment : probe with { };
    }

    private static List<T> ById<T>(List<T> entries)
        where T : ISnapshotEntry
    {
        entries.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return entries;
    }

    private List<CameraSnapshot> TakeCameras()
    {
        takenCameras.Clear();
        var main = Camera.Main;
        cameraMotion.Begin(Runtime.Clock);
        foreach (var camera in Runtime.Tracked<Camera>())
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            var transform = camera.Transform;
            var probe = cameraProbe;
            probe.Id = camera.GameObject.InstanceId;
            probe.Name = camera.Name;
            probe.Main = camera == main;
            probe.Position = transform.Position;
            probe.Rotation = transform.Rotation;
            probe.FieldOfView = camera.VerticalFieldOfView;
            probe.Orthographic = camera.orthographic;
            probe.OrthographicSize = camera.orthographicSize;
            probe.Near = camera.nearClipPlane;
            probe.Far = camera.farClipPlane;
            probe.Depth = camera.depth;
            probe.Background = camera.backgroundColor;
            takenCameras.Add(cameraMotion.Steady(probe, WithId(lastCameras, probe.Id)));
        }

        return Settled(lastCameras, ById(takenCameras));
    }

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

    /// <summary>The object's values that follow a track and are where it says by now; the follows its entry gives.</summary>
    private Follows Holding(GameObject gameObject, MeshRenderer? renderer, Light? light, ValueList<FollowSnapshot>? before)
    {
        if (Runtime.Module<FollowedValues>().TracksOf(gameObject.InstanceId) is not { Count: > 0 } followed)
        {
            return default;
        }

        var holding = 0;
        Span<float> numbers = stackalloc float[4];
        foreach (var (value, track) in followed)
        {
            var count = Read(value, gameObject, renderer, light, numbers);
            if (count > 0 && TrackTaker.Holds(track, value, numbers[..count], gameTime))
            {
                holding |= 1 << (int)value;
            }
        }

        if (holding == 0)
        {
            return default;
        }

        following++;
        return new Follows(holding, FollowsOf(followed, holding, before));
    }

    /// <summary>The follows of the values that hold, in order of value: the ones given before when they are the same.</summary>
    private ValueList<FollowSnapshot> FollowsOf(Dictionary<FollowedValue, KeyframeTrack> followed, int holding, ValueList<FollowSnapshot>? before)
    {
        if (before is not null && int.PopCount(holding) == before.Count)
        {
            var same = true;
            foreach (var follow in before)
            {
                same &= (holding & (1 << (int)follow.Value)) != 0 && followed.TryGetValue(follow.Value, out var track) && tracks.IdOf(track) == follow.Track;
            }

            if (same)
            {
                return before;
            }
        }

        var follows = new ValueList<FollowSnapshot>();
        foreach (var (value, track) in followed)
        {
            if ((holding & (1 << (int)value)) != 0)
            {
                follows.Add(new FollowSnapshot(value, tracks.IdOf(track)));
            }
        }

        follows.Sort(static (a, b) => a.Value.CompareTo(b.Value));
        return follows;
    }

    /// <summary>Writes the object's value as numbers; gives how many, none when it shows no such value.</summary>
    private static int Read(FollowedValue value, GameObject gameObject, MeshRenderer? renderer, Light? light, Span<float> numbers)
    {
        var transform = gameObject.Transform;
        switch (value)
        {
            case FollowedValue.Position:
                var position = transform.Position;
                (numbers[0], numbers[1], numbers[2]) = (position.x, position.y, position.z);
                return 3;
            case FollowedValue.Rotation:
                var rotation = transform.Rotation;
                (numbers[0], numbers[1], numbers[2], numbers[3]) = (rotation.x, rotation.y, rotation.z, rotation.w);
                return 4;
            case FollowedValue.Scale:
                var scale = transform.LossyScale;
                (numbers[0], numbers[1], numbers[2]) = (scale.x, scale.y, scale.z);
                return 3;
            case FollowedValue.LightColor when light is not null:
                (numbers[0], numbers[1], numbers[2], numbers[3]) = (light.color.r, light.color.g, light.color.b, light.color.a);
                return 4;
            case FollowedValue.LightIntensity when light is not null:
                numbers[0] = light.intensity;
                return 1;
            case FollowedValue.LightShadowStrength when light is not null:
                numbers[0] = light.shadowStrength;
                return 1;
            case FollowedValue.Alpha when renderer is { materials.Count: > 0 } && OneAlpha(renderer.materials):
                numbers[0] = renderer.materials[0].color.a;
                return 1;
            default:
                return 0;
        }
    }

    /// <summary>Whether every material has the first one's alpha.</summary>
    private static bool OneAlpha(MaterialList materials)
    {
        for (var i = 1; i < materials.Count; i++)
        {
            if (materials[i].color.a != materials[0].color.a)
            {
                return false;
            }
        }

        return true;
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

    /// <summary>The part shown before when the new one is equal to it, so that an unchanged entry stays the same object.</summary>
    private static T Same<T>(T? previous, T fresh)
        where T : class, IEquatable<T> =>
        previous is not null && previous.Equals(fresh) ? previous : fresh;

    private List<SoundSnapshot> TakeSounds()
    {
        takenSounds.Clear();
        soundMotion.Begin();
        foreach (var source in Runtime.Tracked<AudioSource>())
        {
            if ((!source.IsPlaying && !source.IsPaused) || source.clip is null)
            {
                continue;
            }

            var probe = soundProbe;
            probe.Id = source.InstanceId;
            probe.ObjectId = source.GameObject.InstanceId;
            probe.Clip = source.clip.Name;
            probe.Volume = source.Volume;
            probe.Loop = source.loop;
            probe.Paused = source.IsPaused;
            probe.Muted = source.mute;
            probe.Position = source.Transform.Position;
            probe.Rolloff = source.rolloffMode;
            probe.MinDistance = source.minDistance;
            probe.MaxDistance = source.maxDistance;
            probe.Doppler = source.dopplerLevel;
            probe.Spread = source.spread;
            takenSounds.Add(soundMotion.Steady(probe, WithId(lastSounds, probe.Id), Runtime.Clock.GameTimeExact));
        }

        return Settled(lastSounds, ById(takenSounds));
    }

    /// <summary>How far into its clip each sound taken is; the array given before while no sound plays.</summary>
    private float[] TakeSoundsPlayed()
    {
        if (lastSounds.Count == 0)
        {
            return [];
        }

        var played = new float[lastSounds.Count];
        var sources = Runtime.Tracked<AudioSource>();
        for (var i = 0; i < sources.Count; i++)
        {
            var at = IndexOf(lastSounds, sources[i].InstanceId);
            if (at >= 0)
            {
                played[at] = sources[i].Time;
            }
        }

        return played;
    }

    /// <summary>The sounds started since the last take; the empty list given before when none did.</summary>
    private List<SoundStartSnapshot> TakeSoundsStarted()
    {
        List<SoundStartSnapshot>? started = null;
        foreach (var audioEvent in Runtime.Module<AudioModule>().EventsAfter(lastSoundSequence))
        {
            lastSoundSequence = audioEvent.Sequence;
            if (audioEvent.Kind == AudioEventKind.Started)
            {
                (started ??= []).Add(new SoundStartSnapshot(audioEvent.SourceId, audioEvent.ObjectId, audioEvent.Clip ?? string.Empty, audioEvent.Volume, audioEvent.Loop));
            }
        }

        return started ?? (lastSoundsStarted.Count == 0 ? lastSoundsStarted : []);
    }

    private List<VideoSnapshot> TakeVideos()
    {
        takenVideos.Clear();
        foreach (var player in Runtime.Tracked<VideoPlayer>())
        {
            if (!player.IsActiveAndEnabled || !player.IsPrepared)
            {
                continue;
            }

            var probe = videoProbe;
            probe.Id = player.InstanceId;
            probe.ObjectId = player.GameObject.InstanceId;
            probe.Source = player.SourceName;
            probe.Texture = player.Texture?.Name;
            probe.Prepared = player.IsPrepared;
            probe.Playing = player.IsPlaying;
            probe.Looping = player.isLooping;
            probe.FrameCount = player.FrameCount;
            probe.FrameRate = player.FrameRate;
            var previous = WithId(lastVideos, probe.Id);
            takenVideos.Add(probe.Equals(previous) ? previous : probe with { });
        }

        return Settled(lastVideos, ById(takenVideos));
    }

    /// <summary>The full-screen movies started since the last take; the empty list given before when none did.</summary>
    private List<MovieSnapshot> TakeMoviesStarted()
    {
        List<MovieSnapshot>? movies = null;
        foreach (var movie in Runtime.Module<VideoModule>().FullScreenMovies)
        {
            if (movie.Sequence > lastMovieSequence)
            {
                lastMovieSequence = movie.Sequence;
                (movies ??= []).Add(new MovieSnapshot(movie.Url, movie.Background, movie.Scaling));
            }
        }

        return movies ?? (lastMoviesStarted.Count == 0 ? lastMoviesStarted : []);
    }

    /// <summary>The development lines; the list given before when they are the same.</summary>
    private List<LineSnapshot> TakeLines()
    {
        var lines = Runtime.Module<RenderingModule>().Lines;
        var same = lines.Count == lastLines.Count;
        for (var i = 0; i < lines.Count && same; i++)
        {
            same = lastLines[i].From == lines[i].From && lastLines[i].To == lines[i].To && lastLines[i].Color == lines[i].Color;
        }

        return same ? lastLines : [.. lines.Select(l => new LineSnapshot(l.From, l.To, l.Color))];
    }

    private InterfaceSnapshot TakeInterface()
    {
        elements.Begin();
        fading = 0;
        if (Runtime.Tracked<Graphic>().Count > 0)
        {
            var drawOrder = Runtime.Module<UiSystem>().DrawOrder;
            for (var i = 0; i < drawOrder.Count; i++)
            {
                var graphic = drawOrder[i];
                if (graphic.IsActiveAndEnabled)
                {
                    var record = elements.Touch(graphic.InstanceId);
                    var entry = ElementOf(graphic, record, Runtime.Clock.GameTimeExact);
                    elements.Put(record, entry);
                    fading += entry.AlphaRate is null && entry.Image?.FillRate is null ? 0 : 1;
                }
            }
        }

        elements.DropUnseen();
        var list = elements.End();
        if (!ReferenceEquals(list, lastInterface.Elements))
        {
            lastInterface = new InterfaceSnapshot { Elements = list };
        }

        return lastInterface;
    }

    /// <summary>The graphic's entry: the one given before when nothing about it changed; its corners are worked out again only when its rectangle or a pose above it changed.</summary>
    private static InterfaceElementSnapshot ElementOf(Graphic graphic, ElementRecord record, double gameTime)
    {
        var rectTransform = graphic.RectTransform;
        var localRect = rectTransform.Rect;
        var stamp = graphic.Transform.ChainPoseStamp;
        if (stamp != record.PoseStamp || localRect != record.LocalRect || record.Entry is null)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            rectTransform.GetScreenCorners(corners);
            record.PoseStamp = stamp;
            record.LocalRect = localRect;
            record.ScreenRect = RectTransform.BoundsOf(corners);
            record.Corners = IsUpright(corners) ? null : new ScreenQuad(corners[0], corners[1], corners[2], corners[3]);
        }

        var previous = record.Entry;
        var clip = graphic.ClipRect;
        var alpha = graphic.EffectiveAlpha;
        var alphaRate = record.Alpha.Note(alpha, gameTime);
        var selectable = SelectableOf(graphic, record);
        var interactable = selectable?.IsInteractable;
        var multiLine = (selectable as InputField)?.multiLine;
        var image = graphic is Image picture ? ImageOf(picture, previous?.Image, record.Fill, gameTime) : null;
        var texture = (graphic as RawImage)?.TextureName;
        var textureContent = (graphic as RawImage)?.texture?.DataUri;
        var description = (graphic as RawImage)?.description;
        var text = graphic is Text label ? TextOf(label, record, previous?.Text) : null;
        if (previous is not null && previous.ObjectId == graphic.GameObject.InstanceId && previous.Order == graphic.DrawIndex &&
            previous.Name == graphic.Name && LooksTheSame(previous.Rect, record.ScreenRect) && previous.Corners == record.Corners && LooksTheSame(previous.Clip, clip) &&
            previous.Color == graphic.color && SteadyRate.Holds(previous.Alpha, previous.AlphaRate, previous.AlphaSince, alpha, gameTime) && previous.Interactable == interactable && previous.MultiLine == multiLine &&
            ReferenceEquals(previous.Image, image) && previous.Texture == texture && previous.TextureContent == textureContent && previous.Description == description &&
            ReferenceEquals(previous.Text, text))
        {
            return previous;
        }

        // A rectangle that moved by less than the page can show is sent as it was, so that the page never redraws for a rounding.
        var rect = previous is not null && LooksTheSame(previous.Rect, record.ScreenRect) ? previous.Rect : record.ScreenRect;
        var shownClip = previous is not null && LooksTheSame(previous.Clip, clip) ? previous.Clip : clip;

        // An alpha fading on as the entry before says stays as it was sent.
        var fadesOn = previous?.AlphaRate is not null && SteadyRate.Holds(previous.Alpha, previous.AlphaRate, previous.AlphaSince, alpha, gameTime);
        return new InterfaceElementSnapshot
        {
            Id = graphic.InstanceId,
            ObjectId = graphic.GameObject.InstanceId,
            Order = graphic.DrawIndex,
            Name = graphic.Name,
            Rect = rect,
            Corners = record.Corners,
            Clip = shownClip,
            Color = graphic.color,
            Alpha = fadesOn ? previous!.Alpha : alpha,
            AlphaRate = fadesOn ? previous!.AlphaRate : alphaRate,
            AlphaSince = fadesOn ? previous!.AlphaSince : alphaRate is null ? null : gameTime,
            Interactable = interactable,
            MultiLine = multiLine,
            Image = image,
            Texture = texture,
            TextureContent = textureContent,
            Description = description,
            Text = text,
        };
    }

    /// <summary>Whether two screen rectangles differ on no edge by as much as <see cref="RectTolerance"/>; the entry's is compared, so that a slow creep still shows.</summary>
    private static bool LooksTheSame(Rect shown, Rect now) =>
        MathF.Abs(shown.x - now.x) < RectTolerance && MathF.Abs(shown.y - now.y) < RectTolerance &&
        MathF.Abs(shown.XMax - now.XMax) < RectTolerance && MathF.Abs(shown.YMax - now.YMax) < RectTolerance;

    private static bool LooksTheSame(Rect? shown, Rect? now) =>
        shown is { } a && now is { } b ? LooksTheSame(a, b) : shown is null && now is null;

    private static Selectable? SelectableOf(Graphic graphic, ElementRecord record)
    {
        var gameObject = graphic.GameObject;
        if (record.ComponentsVersion != gameObject.ComponentsVersion || record.Selectable is { IsDestroyed: true })
        {
            record.Selectable = gameObject.GetComponent<Selectable>();
            record.ComponentsVersion = gameObject.ComponentsVersion;
        }

        return record.Selectable;
    }

    /// <summary>The image's part of the entry: the one given before when nothing about it changed, its fill going on at its rate counting as no change.</summary>
    private static ImageSnapshot ImageOf(Image image, ImageSnapshot? previous, SteadyRate fill, double gameTime)
    {
        var amount = image.FillAmount;
        var fillRate = fill.Note(amount, gameTime);
        var fillsOn = previous is not null && SteadyRate.Holds(previous.FillAmount, previous.FillRate, previous.FillSince, amount, gameTime);
        if (previous is not null && fillsOn && previous.Sprite == image.SpriteName && previous.Type == image.type && previous.FillMethod == image.fillMethod &&
            previous.FillOrigin == image.fillOrigin && previous.FillClockwise == image.fillClockwise)
        {
            return previous;
        }

        return new ImageSnapshot
        {
            Sprite = image.SpriteName,
            Type = image.type,
            FillMethod = image.fillMethod,
            FillOrigin = image.fillOrigin,
            FillClockwise = image.fillClockwise,
            FillAmount = fillsOn ? previous!.FillAmount : amount,
            FillRate = fillsOn ? previous!.FillRate : fillRate,
            FillSince = fillsOn ? previous!.FillSince : fillRate is null ? null : gameTime,
        };
    }

    /// <summary>The text as laid out; its lines are copied again only when the text was laid out anew.</summary>
    private static TextSnapshot TextOf(Text text, ElementRecord record, TextSnapshot? previous)
    {
        var layout = text.Layout;
        var scale = TextScale(text);
        if (previous is not null && ReferenceEquals(layout, record.Layout) && previous.Content == text.text && previous.FontSize == text.fontSize &&
            previous.Scale == scale && previous.Alignment == text.alignment && previous.LineStep == layout.LineStep)
        {
            return previous;
        }

        record.Layout = layout;
        return Same(previous, new TextSnapshot
        {
            Content = text.text,
            FontSize = text.fontSize,
            LineStep = layout.LineStep,
            Scale = scale,
            Alignment = text.alignment,
            Lines = new ValueList<ValueList<TextRunSnapshot>>(
                layout.Lines.Select(line => new ValueList<TextRunSnapshot>(line.Runs.Select(run => new TextRunSnapshot(run.Text, run.Color))))),
        });
    }

    private static Vector2 TextScale(Text text)
    {
        // A canvas at the top is drawn in screen pixels, so the world scale of the element is its pixel scale.
        var scale = text.Transform.LossyScale;
        return new Vector2(MathF.Abs(scale.x), MathF.Abs(scale.y));
    }

    private static bool IsUpright(ReadOnlySpan<Vector2> corners) =>
        corners[0].x == corners[1].x && corners[2].x == corners[3].x && corners[0].y == corners[3].y && corners[1].y == corners[2].y &&
        corners[0].x <= corners[3].x && corners[0].y <= corners[1].y;
}
