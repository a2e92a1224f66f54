namespace Shiftwood.Engine;

/// <summary>
/// Materials of a renderer. Each slot holds either a shared material (an asset many renderers
/// draw) or this renderer's own copy of one:
/// <list type="bullet">
/// <item><see cref="SharedMaterial"/>/<see cref="SharedMaterials"/> read and swap what the slots hold, copying nothing.</item>
/// <item>The first read of <see cref="Material"/> (or <see cref="Materials"/>) replaces the shared
///   material of the slot with a copy owned by this renderer and returns it; later reads return the
///   same copy. Writes to it change this renderer only, never the asset.</item>
/// <item>Assigning a material (either property) puts that material in the slot as shared; a later
///   read of <see cref="Material"/> copies it again.</item>
/// <item>An instantiated copy of the object gets its own copies of the owned materials, so the two
///   objects never share one.</item>
/// </list>
/// </summary>
public abstract partial class Renderer : ICloneHook
{
    private Material?[] _materials = Array.Empty<Material?>();
    // Which slots hold this renderer's own copy; runtime state, rebuilt for clones by CopiedTo.
    [NonSerialized] private bool[]? _owned;
    [NonSerialized] private protected RenderWorld? world;

    /// <summary>Whether the host draws this renderer into shadow maps.</summary>
    [SerializeField] public bool CastShadows { get; set; } = true;

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>The material of slot 0 as it is drawn (this renderer's copy once one was made).</summary>
    [SerializeField]
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>A copy of the slot array; assigning replaces every slot with the given materials as shared.</summary>
    [SerializeField]
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            _owned = null;
        }
    }

    /// <summary>This renderer's own material of slot 0, made from the shared one on first read.</summary>
    public Material Material
    {
        get => OwnedAt(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>This renderer's own materials, one per slot (copies are made for slots that have none yet).</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = OwnedAt(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The material drawn in slot <paramref name="index"/>, without making a copy (for the host).</summary>
    public Material? GetMaterial(int index)
    {
        CheckSlot(index, nameof(GetMaterial));
        return _materials[index];
    }

    /// <summary>True once slot <paramref name="index"/> holds this renderer's own copy.</summary>
    public bool OwnsMaterial(int index)
    {
        CheckSlot(index, nameof(OwnsMaterial));
        return _owned != null && _owned[index];
    }

    /// <summary>Puts <paramref name="material"/> into a slot as shared; slot <see cref="MaterialCount"/> appends one.</summary>
    public void SetSharedMaterial(int index, Material? material)
    {
        if (index < 0 || index > _materials.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"{GetType().Name} on '{OwnerName}' has {_materials.Length} material slots; SetSharedMaterial({index})");
        if (index == _materials.Length)
        {
            Array.Resize(ref _materials, index + 1);
            if (_owned != null) Array.Resize(ref _owned, index + 1);
        }
        _materials[index] = material;
        if (_owned != null) _owned[index] = false;
    }

    private Material OwnedAt(int index)
    {
        if (_materials.Length == 0) SetSharedMaterial(0, null);
        CheckSlot(index, nameof(Material));
        _owned ??= new bool[_materials.Length];
        if (_owned.Length < _materials.Length) Array.Resize(ref _owned, _materials.Length);
        if (_owned[index] && _materials[index] != null) return _materials[index]!;
        var shared = _materials[index];
        var own = shared == null ? new Material("Default (Instance)") : new Material(shared) { Name = shared.Name + " (Instance)" };
        _materials[index] = own;
        _owned[index] = true;
        return own;
    }

    private void CheckSlot(int index, string call)
    {
        if ((uint)index >= (uint)_materials.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"{GetType().Name} on '{OwnerName}' has {_materials.Length} material slots; {call} slot {index}");
    }

    private string OwnerName => owner?.Name ?? "(detached)";

    void ICloneHook.CopiedTo(object copy, Dictionary<EngineObject, EngineObject> map)
    {
        var other = (Renderer)copy;
        if (_owned == null) return;
        other._owned = (bool[])_owned.Clone();
        for (int i = 0; i < _materials.Length && i < _owned.Length; i++)
            if (_owned[i] && _materials[i] != null) other._materials[i] = new Material(_materials[i]!);
    }

    // ---- the host's list (concrete renderers call these from OnEnable/OnDisable) ----

    private protected void JoinRenderList()
    {
        world = Runtime.Current?.GetSystem<RenderWorld>();
        world?.AddRenderer(this);
    }

    private protected void LeaveRenderList()
    {
        world?.RemoveRenderer(this);
        world = null;
    }
}
