namespace Weatherproof.Engine.Physics;

/// <summary>Layer masks for queries: bit n stands for layer n (0–31).</summary>
public static class LayerMask
{
    public const int Everything = -1;

    public const int Nothing = 0;

    /// <summary>The mask of one layer.</summary>
    public static int For(int layer) => Bit(layer, nameof(layer));

    // Fixed-arity forms, so a mask built in a per-step hook allocates nothing even in Debug, where the
    // unoptimised span over constant arguments allocates a field handle on every call.

    /// <summary>The mask of two layers.</summary>
    public static int For(int first, int second) => Bit(first, nameof(first)) | Bit(second, nameof(second));

    /// <summary>The mask of three layers.</summary>
    public static int For(int first, int second, int third) =>
        Bit(first, nameof(first)) | Bit(second, nameof(second)) | Bit(third, nameof(third));

    /// <summary>The mask of the given layers.</summary>
    public static int For(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            mask |= Bit(layer, nameof(layers));
        }

        return mask;
    }

    /// <summary>Every layer but the given ones.</summary>
    public static int Except(params ReadOnlySpan<int> layers) => ~For(layers);

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>; a layer outside 0–31 is in none.</summary>
    public static bool Includes(int mask, int layer) => (uint)layer <= 31u && (mask & (1 << layer)) != 0;

    private static int Bit(int layer, string argument) =>
        (uint)layer <= 31u ? 1 << layer : throw new ArgumentOutOfRangeException(argument, layer, $"Layer {layer} is outside 0–31.");
}
