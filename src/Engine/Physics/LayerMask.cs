namespace Trailbook.Engine.Physics;

/// <summary>Bit masks over the 32 object layers for ray casts.</summary>
public static class LayerMask
{
    /// <summary>Objects on this layer are skipped by casts with the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = ~0;

    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public static int Of(params int[] layers) => layers.Aggregate(0, (mask, layer) => mask | (1 << layer));

    public static bool Includes(int mask, int layer) => (mask & (1 << layer)) != 0;
}
