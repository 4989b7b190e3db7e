using System.Text.Json.Serialization;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// What changed between two snapshots: the new or changed entries of each keyed list in full,
/// the ids of the entries that are gone, the screen, language, environment and lines only when they
/// changed, and the sounds and movies started before the newer snapshot. Applied to the older
/// snapshot it gives the newer one, unless it left new objects out for later. A kind of entry that
/// did not change holds a shared empty list: a difference is read, never added to.
/// </summary>
public sealed record SnapshotDifference
{
    public int FromFrame { get; set; }
    public int Frame { get; set; }
    public double GameTime { get; set; }
    public double RealTime { get; set; }

    /// <summary>The screen size, when it changed.</summary>
    public int? ScreenWidth { get; set; }

    public int? ScreenHeight { get; set; }

    /// <summary>The language of the texts, when it changed.</summary>
    public string? Language { get; set; }

    /// <summary>The fog and ambient light, when they changed.</summary>
    public EnvironmentSnapshot? Environment { get; set; }

    public List<CycleSnapshot> CyclesChanged { get; set; } = NoEntries<CycleSnapshot>.List;
    public List<int> CyclesRemoved { get; set; } = NoEntries<int>.List;
    public List<TrackSnapshot> TracksChanged { get; set; } = NoEntries<TrackSnapshot>.List;
    public List<int> TracksRemoved { get; set; } = NoEntries<int>.List;
    public List<CameraSnapshot> CamerasChanged { get; set; } = NoEntries<CameraSnapshot>.List;
    public List<int> CamerasRemoved { get; set; } = NoEntries<int>.List;
    public List<ObjectSnapshot> ObjectsChanged { get; set; } = NoEntries<ObjectSnapshot>.List;
    public List<int> ObjectsRemoved { get; set; } = NoEntries<int>.List;
    public List<RouteSnapshot> RoutesChanged { get; set; } = NoEntries<RouteSnapshot>.List;
    public List<int> RoutesRemoved { get; set; } = NoEntries<int>.List;
    public List<SoundSnapshot> SoundsChanged { get; set; } = NoEntries<SoundSnapshot>.List;
    public List<int> SoundsRemoved { get; set; } = NoEntries<int>.List;
    public List<SoundStartSnapshot> SoundsStarted { get; set; } = NoEntries<SoundStartSnapshot>.List;
    public List<VideoSnapshot> VideosChanged { get; set; } = NoEntries<VideoSnapshot>.List;
    public List<int> VideosRemoved { get; set; } = NoEntries<int>.List;
    public List<MovieSnapshot> MoviesStarted { get; set; } = NoEntries<MovieSnapshot>.List;

    /// <summary>All development lines, when they changed.</summary>
    public List<LineSnapshot>? DebugLines { get; set; }

    public List<InterfaceElementSnapshot> ElementsChanged { get; set; } = NoEntries<InterfaceElementSnapshot>.List;
    public List<int> ElementsRemoved { get; set; } = NoEntries<int>.List;

    /// <summary>Whether new objects were left out of this difference, to follow in a later one; applied, it then gives a snapshot between the two.</summary>
    [JsonIgnore]
    public bool LeftObjectsOut { get; private set; }

    /// <summary>Nothing is seen or heard differently.</summary>
    [JsonIgnore]
    public bool IsEmpty =>
        ScreenWidth is null && ScreenHeight is null && Language is null && Environment is null && DebugLines is null &&
        CyclesChanged.Count == 0 && CyclesRemoved.Count == 0 && TracksChanged.Count == 0 && TracksRemoved.Count == 0 &&
        CamerasChanged.Count == 0 && CamerasRemoved.Count == 0 && ObjectsChanged.Count == 0 && ObjectsRemoved.Count == 0 &&
        RoutesChanged.Count == 0 && RoutesRemoved.Count == 0 &&
        SoundsChanged.Count == 0 && SoundsRemoved.Count == 0 && SoundsStarted.Count == 0 && VideosChanged.Count == 0 &&
        VideosRemoved.Count == 0 && MoviesStarted.Count == 0 && ElementsChanged.Count == 0 && ElementsRemoved.Count == 0;

    /// <summary>What changed from <paramref name="before"/> to <paramref name="after"/>, with at most <paramref name="newObjectsAtMost"/> new objects.</summary>
    public static SnapshotDifference Between(DrawableSnapshot before, DrawableSnapshot after, int newObjectsAtMost = int.MaxValue) =>
        new SnapshotDifference().Refill(before, after, newObjectsAtMost);

    /// <summary>
    /// Makes this the difference <see cref="Between"/> gives, every field of it anew, for a writer
    /// that writes one difference a frame and keeps none: its frames then cost no difference of their own.
    /// </summary>
    public SnapshotDifference Refill(DrawableSnapshot before, DrawableSnapshot after, int newObjectsAtMost = int.MaxValue)
    {
        FromFrame = before.Frame;
        Frame = after.Frame;
        GameTime = after.GameTime;
        RealTime = after.RealTime;
        ScreenWidth = after.ScreenWidth == before.ScreenWidth ? null : after.ScreenWidth;
        ScreenHeight = after.ScreenHeight == before.ScreenHeight ? null : after.ScreenHeight;
        Language = after.Language == before.Language ? null : after.Language;
        Environment = after.Environment.Equals(before.Environment) ? null : after.Environment;
        SoundsStarted = after.SoundsStarted;
        MoviesStarted = after.MoviesStarted;
        DebugLines = ReferenceEquals(after.DebugLines, before.DebugLines) || after.DebugLines.SequenceEqual(before.DebugLines) ? null : after.DebugLines;
        (CyclesChanged, CyclesRemoved) = KeyedList.Compare(before.Cycles, after.Cycles);
        (TracksChanged, TracksRemoved) = KeyedList.Compare(before.Tracks, after.Tracks);
        (CamerasChanged, CamerasRemoved) = KeyedList.Compare(before.Cameras, after.Cameras);
        (ObjectsChanged, ObjectsRemoved, LeftObjectsOut) = KeyedList.Compare(before.Objects, after.Objects, newObjectsAtMost);
        (RoutesChanged, RoutesRemoved) = KeyedList.Compare(before.Routes, after.Routes);
        (SoundsChanged, SoundsRemoved) = KeyedList.Compare(before.Sounds, after.Sounds);
        (VideosChanged, VideosRemoved) = KeyedList.Compare(before.Videos, after.Videos);
        (ElementsChanged, ElementsRemoved) = KeyedList.Compare(before.Interface.Elements, after.Interface.Elements);
        return this;
    }

    /// <summary>The newer snapshot, made from the older one and this difference.</summary>
    public DrawableSnapshot ApplyTo(DrawableSnapshot before) => new()
    {
        Frame = Frame,
        GameTime = GameTime,
        RealTime = RealTime,
        ScreenWidth = ScreenWidth ?? before.ScreenWidth,
        ScreenHeight = ScreenHeight ?? before.ScreenHeight,
        Language = Language ?? before.Language,
        Environment = Environment ?? before.Environment,
        Cycles = KeyedList.Apply(before.Cycles, CyclesChanged, CyclesRemoved),
        Tracks = KeyedList.Apply(before.Tracks, TracksChanged, TracksRemoved),
        Cameras = KeyedList.Apply(before.Cameras, CamerasChanged, CamerasRemoved),
        Objects = KeyedList.Apply(before.Objects, ObjectsChanged, ObjectsRemoved),
        Routes = KeyedList.Apply(before.Routes, RoutesChanged, RoutesRemoved),
        Sounds = KeyedList.Apply(before.Sounds, SoundsChanged, SoundsRemoved),
        SoundsStarted = SoundsStarted,
        Videos = KeyedList.Apply(before.Videos, VideosChanged, VideosRemoved),
        MoviesStarted = MoviesStarted,
        DebugLines = DebugLines ?? before.DebugLines,
        Interface = new InterfaceSnapshot { Elements = KeyedList.Apply(before.Interface.Elements, ElementsChanged, ElementsRemoved) },
    };
}
