namespace Yardling.Engine.Physics;

/// <summary>
/// Layers are numbers 0 to 31 on each object (<see cref="Core.GameObject.Layer"/>); a layer mask
/// is a bit mask with bit n standing for layer n. Casts see every layer but
/// <see cref="IgnoreRaycast"/> unless a mask says otherwise.
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are left out of casts that use the default mask.</summary>
    public const int IgnoreRaycast = 2;

    public const int AllLayers = ~0;

    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>The mask of the given layers; a number outside 0 to 31 adds nothing.</summary>
    public static int MaskOf(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if (IsValid(layer))
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>Whether the mask holds the layer; a layer outside 0 to 31 is in no mask.</summary>
    public static bool Contains(int mask, int layer) => IsValid(layer) && (mask & (1 << layer)) != 0;

    private static bool IsValid(int layer) => layer is >= 0 and < 32;
}
