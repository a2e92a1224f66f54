/*
 * Holds a set of layers in one int, so that testing a layer is a single bit operation. Of builds a
 * mask from layer numbers, Contains reads one bit back, and the implicit conversions let a mask
 * pass as a plain int and return.
 */
namespace Shiftwood.Engine;

/// <summary>A 32-bit set of layers (bit n = layer n). Layer 13 alone is 8192.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    /// <summary>Every layer but 2 (the ignore-raycast layer): what ray casts see unless told otherwise.</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << 2));
    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers)
        {
            // The cast turns negatives into huge values, so one comparison rejects both -1 and 32;
            // unchecked, 1 << 32 would wrap round and set layer 0.
            if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(layers), $"layer {l} outside 0..31");
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
