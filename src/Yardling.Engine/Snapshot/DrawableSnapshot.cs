using System.Text.Json.Serialization;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// Everything a person would see and hear at the end of one frame: the screen, the fog and
/// ambient light, the cameras, the objects that show something with their world poses, the dotted routes, the
/// sounds playing and those started since the last snapshot, the videos, the development lines,
/// and the interface. Every keyed list is in ascending order of id. It is what the browser page
/// draws, written as JSON by <see cref="SnapshotJson"/>. A snapshot is taken every frame: a list not
/// given is the one shared empty list, and the environment and interface not given are made when
/// first read, so that taking one costs no parts it is given anyway. A snapshot is never added to.
/// </summary>
public sealed record DrawableSnapshot
{
    public int Frame { get; set; }
    public double GameTime { get; set; }
    public double RealTime { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>The language the application's texts are shown in, as a two-letter code.</summary>
    public string Language { get; set; } = "en";
    public EnvironmentSnapshot Environment { get => field ??= new(); set; }

    /// <summary>The clocks that values follow along the <see cref="Tracks"/>.</summary>
    public List<CycleSnapshot> Cycles { get; set; } = NoEntries<CycleSnapshot>.List;
    public List<TrackSnapshot> Tracks { get; set; } = NoEntries<TrackSnapshot>.List;
    public List<CameraSnapshot> Cameras { get; set; } = NoEntries<CameraSnapshot>.List;
    public List<ObjectSnapshot> Objects { get; set; } = NoEntries<ObjectSnapshot>.List;

    /// <summary>The lines of dots marching along routes; their dots are not among the objects.</summary>
    public List<RouteSnapshot> Routes { get; set; } = NoEntries<RouteSnapshot>.List;
    public List<SoundSnapshot> Sounds { get; set; } = NoEntries<SoundSnapshot>.List;
    public List<SoundStartSnapshot> SoundsStarted { get; set; } = NoEntries<SoundStartSnapshot>.List;
    public List<VideoSnapshot> Videos { get; set; } = NoEntries<VideoSnapshot>.List;
    public List<MovieSnapshot> MoviesStarted { get; set; } = NoEntries<MovieSnapshot>.List;
    public List<LineSnapshot> DebugLines { get; set; } = NoEntries<LineSnapshot>.List;
    public InterfaceSnapshot Interface { get => field ??= new(); set; }

    /// <summary>Whether some object moves on by its velocity, some route's dots march or some value follows a running clock, so that the page needs each frame's game time even when nothing else changed.</summary>
    [JsonIgnore]
    public bool HasMovers { get; set; }

    /// <summary>How far into its clip each of the <see cref="Sounds"/> is, in seconds, in their order.</summary>
    [JsonIgnore]
    public float[] SoundsPlayed { get; set; } = [];

    /// <summary>
    /// The snapshot as a page that has just come is given it: what started before it came is not
    /// news to it, but every sound that plays now starts for it from where it has got to.
    /// </summary>
    public DrawableSnapshot ForANewPage() => this with
    {
        SoundsStarted = [.. Sounds.Select((sound, i) => new SoundStartSnapshot(sound.Id, sound.ObjectId, sound.Clip, sound.Volume, sound.Loop)
        {
            Played = i < SoundsPlayed.Length ? SoundsPlayed[i] : 0f,
        })],
        MoviesStarted = [],
    };

    /// <summary>What changed from <paramref name="previous"/> to this snapshot, with at most <paramref name="newObjectsAtMost"/> new objects.</summary>
    public SnapshotDifference DifferenceFrom(DrawableSnapshot previous, int newObjectsAtMost = int.MaxValue) => SnapshotDifference.Between(previous, this, newObjectsAtMost);
}
