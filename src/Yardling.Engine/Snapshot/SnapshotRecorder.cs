using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Rendering;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// Takes the drawable snapshots of one engine, between frames. Each snapshot lists the sounds
/// and movies started since the one before it. What did not change since the last snapshot is
/// given as the very entries (and lists) given then, so that a snapshot costs what changed, and a
/// difference can pass over unchanged entries by reference.
/// </summary>
public sealed partial class SnapshotRecorder : EngineModule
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
        var tracked = Runtime.Tracked<Camera>();
        for (var i = 0; i < tracked.Count; i++)
        {
            var camera = tracked[i];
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

    /// <summary>The part shown before when the new one is equal to it, so that an unchanged entry stays the same object.</summary>
    private static T Same<T>(T? previous, T fresh)
        where T : class, IEquatable<T> =>
        previous is not null && previous.Equals(fresh) ? previous : fresh;
}
