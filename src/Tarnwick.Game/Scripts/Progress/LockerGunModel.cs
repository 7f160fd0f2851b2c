using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game;

/// <summary>
/// Puts on the locker's stand the model of gun <see cref="gun"/> exactly as the player holds it in missions:
/// a copy of that gun's model from the player rig's gun set-up (the <see cref="ActiveGun"/> list of the
/// <see cref="player"/> template), turned side-on, fitted to <see cref="length"/> units across and centred
/// on this object. With <see cref="shadow"/> it lays a flat dark copy of the same outline on the stand
/// instead: the gun's shadow. The copy is made when the object first wakes.
/// </summary>
public sealed class LockerGunModel : Component, IContentChecked
{
    public int gun;
    public GameObject? player;
    public float length = 16f;
    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.45f);

    /// <summary>How flat a shadow lies, as a fraction of the fitted model's height.</summary>
    public const float ShadowFlatness = 0.01f;

    /// <summary>How much wider than the gun its shadow spreads (a soft shadow of a lamp above, not a sharp line).</summary>
    public float shadowSpread = 3f;

    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>The copy on the stand (null until it is made, or when the player rig has no model for this gun).</summary>
    public GameObject? Model => _model;

    private GameObject? _model;

    protected override void Awake()
    {
        var source = ModelOf(player, gun);
        if (source == null)
        {
            Diagnostics.Report($"{GameObject.Path}: the player rig has no model for gun {gun} to show in the locker");
            return;
        }

        var copy = Objects.Instantiate(source, Transform);
        copy.Name = source.Name;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        copy.SetActive(true);
        _model = copy;
        Fit(copy);
    }

    /// <summary>The player rig must hold a model for this gun, or the stand would stand empty.</summary>
    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (player == null)
        {
            check.Problem(nameof(player), "the player rig whose guns the locker shows ({\"prefab\": \"Player\"})");
        }
        else if (ModelOf(player, gun) == null)
        {
            check.Problem(nameof(gun), $"the player rig's gun list (ActiveGun.Guns) has no model for gun {gun}");
        }
    }

    /// <summary>Gun <paramref name="index"/>'s model in the player rig: entry <paramref name="index"/> of its ActiveGun list.</summary>
    public static GameObject? ModelOf(GameObject? playerRig, int index)
    {
        var models = playerRig?.GetComponentInChildren<ActiveGun>(includeInactive: true);
        return models != null && index >= 0 && index < models.Guns.Count ? models.Guns[index] : null;
    }

    private void Fit(GameObject copy)
    {
        _renderers.Clear();
        copy.GetComponentsInChildren(true, _renderers);
        if (_renderers.Count == 0)
        {
            return;
        }

        // The outline in this object's space, from the corners of every part's shape.
        var toLocal = Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in _renderers)
        {
            var half = HalfSize(r.Mesh);
            var m = r.Transform.LocalToWorldMatrix * toLocal;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        var size = max - min;
        float across = MathF.Max(size.X, size.Z);
        float k = across > 1e-4f ? length / across : 1f;
        var centre = (min + max) * 0.5f;
        if (shadow)
        {
            var flat = Material();
            foreach (var r in _renderers)
            {
                r.SharedMaterials = new List<Material> { flat };
            }

            copy.Transform.LocalScale = new Vector3(k * shadowSpread, k * ShadowFlatness, k);
            copy.Transform.LocalPosition = new Vector3(-centre.X * k * shadowSpread, 0f, -centre.Z * k);
        }
        else
        {
            copy.Transform.LocalScale = new Vector3(k);
            copy.Transform.LocalPosition = -centre * k;
        }

        _renderers.Clear();
    }

    private Material Material() => new("gun_shadow", shadowColor) { Unlit = true };

    private static Vector3 HalfSize(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveMesh.Plane => new Vector3(0.5f, 0f, 0.5f),
        PrimitiveMesh.Quad => new Vector3(0.5f, 0.5f, 0f),
        _ => new Vector3(0.5f),
    };
}

/// <summary>Turns its object slowly about its vertical axis (the locker's stand), on game time.</summary>
public sealed class TurnTable : Component
{
    public float degreesPerSecond = 20f;

    private Quaternion _start = Quaternion.Identity;
    private float _yaw;

    protected override void Start() => _start = Transform.LocalRotation;

    protected override void Update()
    {
        _yaw = (_yaw + (degreesPerSecond * Time.DeltaTime)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * (MathF.PI / 180f)) * _start;
    }
}
