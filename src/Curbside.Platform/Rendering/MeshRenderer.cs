using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object while enabled and active, one
/// material per sub-mesh. Reading <see cref="Materials"/> gives this renderer its own copies of its
/// shared materials (once), so changing them leaves the template's materials and other copies alone.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material[] _shared = Array.Empty<Material>();
    private bool _ownCopies;

    // The one-material arrays this renderer made for SharedMaterial, kept (never changed) so that a
    // renderer switched between a few looks (a bay's open and closed paint) makes no garbage.
    private Material[]?[]? _singles;

    /// <summary>The materials as authored; shared with every copy made from the same template.</summary>
    public Material[] SharedMaterials
    {
        get => _shared;
        set
        {
            _shared = value ?? Array.Empty<Material>();
            _ownCopies = false;
        }
    }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => SharedMaterials = value is null ? Array.Empty<Material>() : Single(value);
    }

    private Material[] Single(Material value)
    {
        _singles ??= new Material[]?[4];
        for (var i = 0; i < _singles.Length; i++)
        {
            if (_singles[i] is { } made && ReferenceEquals(made[0], value))
            {
                return made;
            }

            if (_singles[i] is null)
            {
                return _singles[i] = [value];
            }
        }

        return [value];
    }

    /// <summary>This renderer's own materials: copies of the shared ones, made on first read.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_ownCopies)
            {
                var copies = new Material[_shared.Length];
                for (var i = 0; i < copies.Length; i++)
                {
                    copies[i] = new Material(_shared[i]);
                }

                _shared = copies;
                _ownCopies = true;
            }

            return _shared;
        }

        set
        {
            _shared = value ?? Array.Empty<Material>();
            _ownCopies = true;
        }
    }

    public Material? Material
    {
        get
        {
            var m = Materials;
            return m.Length > 0 ? m[0] : null;
        }

        set => Materials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Scenery that never moves: the renderer may merge it with others of the same material.</summary>
    public bool IsStatic { get; set; }

    public MeshFilter? Filter => GetComponent<MeshFilter>();

    /// <summary>
    /// Where the drawing backend keeps what it worked out for this renderer (its world box, its material
    /// states) between frames; the backend checks it is still right before using it.
    /// </summary>
    internal object? BackendCache { get; set; }

    /// <summary>The world-space box around what it draws.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Filter?.SharedMesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected override void OnEnable() => Engine.Graphics.Register(this);

    protected override void OnDisable() => Engine.Graphics.Unregister(this);
}
