namespace Weatherproof.Engine.Physics;

/// <summary>Layer masks for queries: bit n stands for layer n (0–31).</summary>
public static class LayerMask
{
    public const int Everything = -1;

    public const int Nothing = 0;

    /// <summary>The mask of the given layers.</summary>
    public static int For(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if ((uint)layer > 31u)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), layer, $"Layer {layer} is outside 0–31.");
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>Every layer but the given ones.</summary>
    public static int Except(params ReadOnlySpan<int> layers) => ~For(layers);

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>; a layer outside 0–31 is in none.</summary>
    public static bool Includes(int mask, int layer) => (uint)layer <= 31u && (mask & (1 << layer)) != 0;
}
