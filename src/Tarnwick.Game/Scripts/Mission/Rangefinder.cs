using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.UI;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// The scope's rangefinder: the distance, in metres, to what the aim point is on, written in the
/// <see cref="Text"/> on its object under the crosshair. It measures along the very line the gun in hand
/// fires on (from its muzzle along the view, as far as its bullet reaches, through what its bullet passes
/// through), so the number is the distance the shot will travel; "--" when the shot would reach nothing.
/// One unit of the world is 10 cm. The faces are made once, so a frame that redraws one makes no garbage.
/// </summary>
public sealed class Rangefinder : Component
{
    /// <summary>Shown when the line reaches nothing within the bullet's range.</summary>
    public const string NothingInRange = "--";

    /// <summary>World units in a metre.</summary>
    public const float UnitsPerMetre = 10f;

    /// <summary>The farthest reading, in metres; farther hits show this (no gun of the game reaches it).</summary>
    public const int MaxMetres = 999;

    private static readonly string[] FaceTable = MakeFaces();

    private Text? _text;

    private int _shown = int.MinValue;

    private float _distance = -1f;

    /// <summary>The last distance measured, in world units (negative when nothing is in range).</summary>
    public float Distance => _distance;

    /// <summary>The reading for a distance in world units: whole metres, or "--" for none.</summary>
    public static string Face(float units)
    {
        var faces = Faces();
        return units < 0f || float.IsNaN(units) ? NothingInRange : faces[Metres(units)];
    }

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        Faces();
    }

    protected override void LateUpdate()
    {
        _distance = Measure();
        int metres = _distance < 0f ? -1 : Metres(_distance);
        if (metres != _shown && _text != null)
        {
            _shown = metres;
            _text.Text = metres < 0 ? NothingInRange : Faces()[metres];
        }
    }

    /// <summary>How far the shot of the gun in hand would travel now, in world units; -1 when it would hit nothing.</summary>
    public static float Measure()
    {
        var player = SetPlayerPosition.instance?.currentPlayer;
        var cam = PlayerRig.Camera(player);
        if (cam == null)
        {
            return -1f;
        }

        var shooter = PlayerRig.GunInHand(player)?.GetComponent<WeaponShooter>() ?? PlayerRig.GunShooter(player);
        var muzzle = shooter?.Muzzle != null && !shooter.Muzzle.GameObject.IsDestroyed ? shooter.Muzzle : cam.Transform;
        var bullet = shooter?.ProjectilePrefab.Exists() == true ? shooter.ProjectilePrefab!.GetComponent<Bullet>() : null;
        float range = bullet?.Range ?? 100f;
        int mask = (bullet?.LayerMask ?? ShooterLayers.WalkThroughMask) & ~(1 << ShooterLayers.LocalPlayer);
        var origin = muzzle.Position;
        return Physics.Raycast(origin, cam.AimDirection, range, mask, out var hit) ? hit.Distance : -1f;
    }

    private static int Metres(float units) => Math.Clamp((int)MathF.Round(units / UnitsPerMetre), 0, MaxMetres);

    private static string[] Faces() => FaceTable;

    private static string[] MakeFaces()
    {
        var faces = new string[MaxMetres + 1];
        for (int i = 0; i <= MaxMetres; i++)
        {
            faces[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
        }

        return faces;
    }
}
