namespace Storyvane.Engine.Scene;

/// <summary>A 32-bit render layer mask: bit n stands for render layer n.</summary>
public readonly record struct LayerMask(uint Bits)
{
    public static LayerMask None => new(0);

    public static LayerMask Everything => new(uint.MaxValue);

    /// <summary>The mask holding only <paramref name="layer"/> (0 to 31).</summary>
    public static LayerMask FromLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        return new(1u << layer);
    }

    /// <summary>The mask holding every given layer.</summary>
    public static LayerMask FromLayers(params int[] layers)
    {
        uint bits = 0;
        foreach (int layer in layers)
        {
            bits |= FromLayer(layer).Bits;
        }

        return new(bits);
    }

    /// <summary>True when <paramref name="layer"/> is in the mask; layers outside 0 to 31 are in no mask.</summary>
    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Bits & (1u << layer)) != 0;

    public static implicit operator LayerMask(int bits) => new(unchecked((uint)bits));

    public static LayerMask FromInt32(int bits) => bits;
}
