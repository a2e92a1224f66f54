using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// What a surface looks like: a shader kind, a main colour with alpha, an emission colour, an
/// optional texture with tiling and offset, and named float, colour and vector properties that
/// the host's shaders read ("_Blend", "_FogMinHeight", "_DisAmount", …).
/// <para>
/// Materials loaded from content are shared assets: every renderer that names one draws the same
/// object, so writing it changes them all (the robot's eyes turn black everywhere at once).
/// A renderer's <see cref="Renderer.Material"/> is that renderer's own copy instead.
/// </para>
/// "_Color" and "_EmissionColor" are the same values as <see cref="Color"/> and
/// <see cref="EmissionColor"/>, so code that writes either spelling agrees.
/// </summary>
[ContentAsset("materials")]
public sealed partial class Material : INamedAsset
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";

    private Color _color = Color.White;
    private Color _emission = Color.Black;
    private Vector2 _tiling = Vector2.One;
    private Vector2 _offset;
    private string? _texture;
    private ShaderKind _shader;
    private readonly PropertyStore _props = new();

    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        _shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/> with every value and property; later writes to either stay apart.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    /// <summary>Grows on every write, so the host can tell a changed material without comparing values.</summary>
    public int Version { get; private set; }

    public ShaderKind ShaderKind
    {
        get => _shader;
        set { _shader = value; Version++; }
    }

    /// <summary>Main colour; its alpha is the opacity for transparent kinds.</summary>
    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    /// <summary>Light the surface gives off on its own (black: none). Channels may exceed 1.</summary>
    public Color EmissionColor
    {
        get => _emission;
        set { _emission = value; Version++; }
    }

    /// <summary>Name of the texture the host draws with (null: plain colour).</summary>
    public string? Texture
    {
        get => _texture;
        set { _texture = value; Version++; }
    }

    /// <summary>How many times the texture repeats across the surface in u and v.</summary>
    public Vector2 TextureTiling
    {
        get => _tiling;
        set { _tiling = value; Version++; }
    }

    /// <summary>Shift of the texture in u and v, in texture widths.</summary>
    public Vector2 TextureOffset
    {
        get => _offset;
        set { _offset = value; Version++; }
    }

    // ---- named properties ----

    /// <summary>True for the main and emission colours and for every property that was set or declared in content.</summary>
    public bool HasProperty(string name) =>
        name == ColorProperty || name == EmissionColorProperty || _props.IndexOf(name) >= 0;

    /// <summary>The float property (0 when absent; a colour or vector property reads its first channel).</summary>
    public float GetFloat(string name)
    {
        CheckName(name, nameof(GetFloat));
        return TryGetAny(name, out var v) ? v.X : 0f;
    }

    public void SetFloat(string name, float value)
    {
        CheckName(name, nameof(SetFloat));
        if (IsAlias(name)) { SetAlias(name, new Vector4(value, value, value, value)); return; }
        _props.Set(name, MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0));
        Version++;
    }

    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));
    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>The colour property (black with zero alpha when absent).</summary>
    public Color GetColor(string name)
    {
        CheckName(name, nameof(GetColor));
        return TryGetAny(name, out var v) ? Color.FromVector4(v) : default;
    }

    public void SetColor(string name, Color value)
    {
        CheckName(name, nameof(SetColor));
        if (IsAlias(name)) { SetAlias(name, value.ToVector4()); return; }
        _props.Set(name, MaterialPropertyKind.Color, value.ToVector4());
        Version++;
    }

    /// <summary>The vector property (zero when absent).</summary>
    public Vector4 GetVector(string name)
    {
        CheckName(name, nameof(GetVector));
        return TryGetAny(name, out var v) ? v : default;
    }

    public void SetVector(string name, Vector4 value)
    {
        CheckName(name, nameof(SetVector));
        if (IsAlias(name)) { SetAlias(name, value); return; }
        _props.Set(name, MaterialPropertyKind.Vector, value);
        Version++;
    }

    /// <summary>Number of named properties besides the main and emission colours (for the host and tools).</summary>
    public int PropertyCount => _props.Count;

    /// <summary>The named property at <paramref name="index"/> (0..<see cref="PropertyCount"/>−1), for drawing without lookups.</summary>
    public (string Name, MaterialPropertyKind Kind, Vector4 Value) GetPropertyAt(int index)
    {
        if ((uint)index >= (uint)_props.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"material '{Name}' has {_props.Count} properties; GetPropertyAt({index})");
        return (_props.NameAt(index), _props.KindAt(index), _props.ValueAt(index));
    }

    // ---- blending and copying ----

    /// <summary>
    /// Sets this material between <paramref name="start"/> and <paramref name="end"/> by
    /// <paramref name="t"/> (held in 0..1): the main and emission colours, and every float and
    /// colour property that both carry with the same kind. Vectors, the texture and the shader
    /// kind stay as they are, so a fade between two looks never swaps what is drawn mid-way.
    /// </summary>
    public void Lerp(Material start, Material end, float t)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(end);
        t = Mathf.Clamp01(t);
        _color = Color.LerpUnclamped(start._color, end._color, t);
        _emission = Color.LerpUnclamped(start._emission, end._emission, t);
        var a = start._props;
        var b = end._props;
        for (int i = 0; i < a.Count; i++)
        {
            var kind = a.KindAt(i);
            if (kind == MaterialPropertyKind.Vector) continue;
            var name = a.NameAt(i);
            int j = b.IndexOf(name);
            if (j < 0 || b.KindAt(j) != kind) continue;
            _props.Set(name, kind, Vector4.Lerp(a.ValueAt(i), b.ValueAt(j), t));
        }
        Version++;
    }

    /// <summary>Takes every value and property of <paramref name="other"/> (its name stays).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _shader = other._shader;
        _color = other._color;
        _emission = other._emission;
        _texture = other._texture;
        _tiling = other._tiling;
        _offset = other._offset;
        _props.CopyFrom(other._props);
        Version++;
    }

    public override string ToString() => $"Material '{Name}' ({_shader})";

    private bool TryGetAny(string name, out Vector4 value)
    {
        if (name == ColorProperty) { value = _color.ToVector4(); return true; }
        if (name == EmissionColorProperty) { value = _emission.ToVector4(); return true; }
        return _props.TryGet(name, out value);
    }

    private static bool IsAlias(string name) => name == ColorProperty || name == EmissionColorProperty;

    private void SetAlias(string name, Vector4 v)
    {
        if (name == ColorProperty) _color = Color.FromVector4(v);
        else _emission = Color.FromVector4(v);
        Version++;
    }

    private void CheckName(string name, string call)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException($"material '{Name}': {call} needs a property name", nameof(name));
    }
}
