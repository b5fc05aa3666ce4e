using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world with materials. A renderer draws while it is enabled
/// and its object is active. Materials are shared until <see cref="Material"/> is read, which
/// gives this renderer its own copy (made once), so changing it leaves the shared one alone.
/// </summary>
public abstract class Renderer : Component, IRenderListItem
{
    private Material?[] _materials = { null };
    private bool[] _owned = { false };

    private int _renderListIndex = -1;

    int IRenderListItem.RenderListIndex { get => _renderListIndex; set => _renderListIndex = value; }

    /// <summary>The first material slot as it is, without making a copy (null when none is set).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot(0, value);
    }

    /// <summary>All material slots (a copy of the array); slot i draws sub-mesh i.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>
    /// This renderer's own copy of the first material, made on first access from the shared one
    /// (or a plain lit material when none is set). Assigning a material shares it again.
    /// </summary>
    public Material Material
    {
        get => OwnMaterial(0);
        set => SetSlot(0, value);
    }

    /// <summary>Own copies of every slot (see <see cref="Material"/>).</summary>
    public Material[] Materials
    {
        get
        {
            var list = new Material[_materials.Length];
            for (int i = 0; i < list.Length; i++) list[i] = OwnMaterial(i);
            return list;
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => _materials.Length;

    /// <summary>Transparent things and lines are drawn by sorting layer, then order, then distance.</summary>
    public int SortingLayerID { get; set; }
    public int SortingOrder { get; set; }

    internal Material? SlotMaterial(int i) => i < _materials.Length ? _materials[i] : null;

    private Material OwnMaterial(int i)
    {
        if (_materials.Length == 0) SetSlot(0, null);
        if (i >= _materials.Length) throw new ArgumentOutOfRangeException(nameof(i));
        if (_owned[i] && _materials[i] != null) return _materials[i]!;
        var source = _materials[i];
        var copy = source != null ? new Material(source) { Name = source.Name + " (Instance)" } : new Material(ShaderKind.Lit, "default (Instance)");
        _materials[i] = copy;
        _owned[i] = true;
        return copy;
    }

    private void SetSlot(int i, Material? m)
    {
        if (_materials.Length == 0)
        {
            _materials = new Material?[1];
            _owned = new bool[1];
        }
        _materials[i] = m;
        _owned[i] = false;
    }

    protected sealed override void OnEnable() => RenderSystem.Current.Register(this);
    protected sealed override void OnDisable() => RenderSystem.Current.Unregister(this);

    protected override void OnCloned(Component source)
    {
        // The copy starts out sharing whatever the source drew with; its own copy is made on demand.
        _owned = new bool[_materials.Length];
        _renderListIndex = -1;
    }
}
