namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Draws a primitive shape at the object's transform with its materials. Switching the component off
/// hides it. <see cref="SharedMaterials"/> are the materials as given (shared with other renderers);
/// <see cref="Material"/> and <see cref="Materials"/> hand out this renderer's own copies, made once on
/// first access and put in place of the shared ones, so changing them changes this object only.
/// A null or missing material is drawn in <see cref="Rendering.Material.DefaultColor"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    private List<Material> _sharedMaterials = new(1);

    // The copies this renderer made: a copied object shares them until it asks for its own.
    private List<Material>? _owned;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>
    /// When set, the host draws a thin line round the shape's outline (a target that must stand out from
    /// what lies behind it, whatever its colour).
    /// </summary>
    public bool Outlined { get; set; }

    public List<Material> SharedMaterials
    {
        get => _sharedMaterials;
        set => _sharedMaterials = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The first shared material, or null when there is none.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Count > 0 ? _sharedMaterials[0] : null;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetFirst(value);
        }
    }

    /// <summary>
    /// Get: this renderer's own copy of the first material (made on first access). Set: replaces the first
    /// material; the next get makes a copy of it, so a material set here is never changed through this renderer.
    /// </summary>
    public Material Material
    {
        get => OwnAt(0);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetFirst(value);
        }
    }

    /// <summary>Get: this renderer's own copies of all its materials (made on first access and kept), in a new array. Set: replaces the list.</summary>
    public Material[] Materials
    {
        get
        {
            int n = Math.Max(1, _sharedMaterials.Count);
            var result = new Material[n];
            for (int i = 0; i < n; i++)
            {
                result[i] = OwnAt(i);
            }

            return result;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterials = new List<Material>(value);
        }
    }

    /// <summary>The colour the host draws: the first material's, or the default grey.</summary>
    public Color DrawColor => SharedMaterial?.Color ?? Rendering.Material.DefaultColor;

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);

    private void SetFirst(Material value)
    {
        if (_sharedMaterials.Count == 0)
        {
            _sharedMaterials.Add(value);
        }
        else
        {
            _sharedMaterials[0] = value;
        }
    }

    private Material OwnAt(int index)
    {
        while (_sharedMaterials.Count <= index)
        {
            _sharedMaterials.Add(null!);
        }

        var m = _sharedMaterials[index];
        if (m != null && _owned != null && _owned.Contains(m))
        {
            return m;
        }

        var copy = m?.Clone() ?? new Material("Default (Instance)");
        _sharedMaterials[index] = copy;
        (_owned ??= new List<Material>(1)).Add(copy);
        return copy;
    }
}
