using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>An object seen in the snapshots: its world pose as last read, and what each of its parts shows in this take.</summary>
internal sealed class ObjectRecord : EntryRecord<ObjectSnapshot>
{
    public GameObject GameObject { get; set; } = null!;

    /// <summary>The pose stamp the pose was read at; the pose is read again only when a stamp along the parent chain is newer.</summary>
    public long PoseStamp { get; set; } = -1;

    public Vector3 Position { get; set; }

    /// <summary>The game time of the last take, and how fast the object moved from the take before to it.</summary>
    public double SeenAt { get; set; } = double.NaN;

    public Vector3 Moved { get; set; }

    /// <summary>How fast the object turned from the take before to the last one, in degrees a second about this axis.</summary>
    public Vector3 Turned { get; set; }

    public Quaternion Rotation { get; set; }

    public Vector3 Scale { get; set; }

    public RendererSnapshot? Renderer { get; set; }

    public LightSnapshot? Light { get; set; }

    public ParticlesSnapshot? Particles { get; set; }

    public AnimatorSnapshot? Animator { get; set; }
}
