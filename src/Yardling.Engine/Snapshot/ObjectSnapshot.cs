using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// An active object that shows something: its pose in the world and what it carries that is
/// seen (a visible renderer, a light that is on, a live particle effect, a playing animator).
/// </summary>
public sealed record ObjectSnapshot : ISnapshotEntry
{
    public int Id { get; set; }
    public string Name { get; set; } = string.Empty;
    public int Layer { get; set; }

    /// <summary>The id of the object this one hangs under; none at the top. A figure's limbs are told from its body by it.</summary>
    public int? Parent { get; set; }

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; }
    public Vector3 Scale { get; set; }
    public RendererSnapshot? Renderer { get; set; }
    public LightSnapshot? Light { get; set; }
    public ParticlesSnapshot? Particles { get; set; }
    public AnimatorSnapshot? Animator { get; set; }
}
