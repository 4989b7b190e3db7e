using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>
/// A light of the world. A directional light shines along its transform's forward axis; a point
/// light shines from its position up to its range. It lights the scene while enabled on an active object.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type
    {
        get;
        set => SetShown(ref field, value);
    } = LightType.Directional;

    public Color color
    {
        get;
        set => SetShown(ref field, value);
    } = Color.White;

    public float intensity
    {
        get;
        set => SetShown(ref field, value);
    } = 1f;

    /// <summary>How dark the shadows it casts are, 0 (none) to 1 (full).</summary>
    public float shadowStrength
    {
        get;
        set => SetShown(ref field, value);
    } = 1f;

    /// <summary>How far a point light reaches, in world units.</summary>
    public float range
    {
        get;
        set => SetShown(ref field, value);
    } = 10f;
}
