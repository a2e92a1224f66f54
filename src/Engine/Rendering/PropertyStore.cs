using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Named shader values of one material (or the global ones), kept in flat arrays: materials carry
/// a handful of properties, a linear scan with ordinal compare beats a dictionary at that size,
/// and writing an existing property every frame allocates nothing.
/// </summary>
internal sealed class PropertyStore
{
    private string[] _names = Array.Empty<string>();
    private MaterialPropertyKind[] _kinds = Array.Empty<MaterialPropertyKind>();
    private Vector4[] _values = Array.Empty<Vector4>();
    private int _count;

    public int Count => _count;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string NameAt(int i) => _names[i];
    public MaterialPropertyKind KindAt(int i) => _kinds[i];
    public Vector4 ValueAt(int i) => _values[i];

    public bool TryGet(string name, out Vector4 value)
    {
        int i = IndexOf(name);
        if (i < 0) { value = default; return false; }
        value = _values[i];
        return true;
    }

    /// <summary>Writes a value; a property written with another kind takes the new kind.</summary>
    public void Set(string name, MaterialPropertyKind kind, Vector4 value)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _names.Length)
            {
                int size = Math.Max(4, _count * 2);
                Array.Resize(ref _names, size);
                Array.Resize(ref _kinds, size);
                Array.Resize(ref _values, size);
            }
            i = _count++;
            _names[i] = name;
        }
        _kinds[i] = kind;
        _values[i] = value;
    }

    public void CopyFrom(PropertyStore other)
    {
        _names = (string[])other._names.Clone();
        _kinds = (MaterialPropertyKind[])other._kinds.Clone();
        _values = (Vector4[])other._values.Clone();
        _count = other._count;
    }

    public void Clear() => _count = 0;
}
