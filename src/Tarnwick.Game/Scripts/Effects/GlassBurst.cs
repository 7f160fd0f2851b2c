using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Rendering;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// Glass pieces flying apart and falling, with the sound of breaking glass. Every child is one piece; each
/// flies off in its own fixed direction, spins and drops under gravity, and the whole burst goes back to
/// its pool after <see cref="lifetime"/> seconds. Nothing is allocated once the pool is warm.
/// </summary>
public sealed class GlassBurst : Component
{
    public float speed = 9f;
    public float gravity = 40f;
    public float lifetime = 1.1f;
    public float spin = 540f;

    private Transform[] _pieces = Array.Empty<Transform>();
    private MeshRenderer?[] _renderers = Array.Empty<MeshRenderer?>();
    private Vector3[] _velocity = Array.Empty<Vector3>();
    private Vector3[] _start = Array.Empty<Vector3>();
    private float _age;
    private bool _running;

    protected override void Awake()
    {
        int n = Transform.ChildCount;
        _pieces = new Transform[n];
        _renderers = new MeshRenderer?[n];
        _velocity = new Vector3[n];
        _start = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _pieces[i] = Transform.GetChild(i);
            _renderers[i] = _pieces[i].GameObject.GetComponent<MeshRenderer>();
            _start[i] = _pieces[i].LocalPosition;
        }
    }

    /// <summary>Starts the burst with pieces of <paramref name="glass"/>'s colour (kept a little see-through).</summary>
    public void Begin(Color glass)
    {
        _age = 0f;
        _running = true;
        var tint = new Color(glass.R, glass.G, glass.B, MathF.Min(glass.A, 0.85f));
        for (int i = 0; i < _pieces.Length; i++)
        {
            var p = _pieces[i];
            p.LocalPosition = _start[i];
            p.LocalRotation = Quaternion.Identity;

            // Out along the piece's own place in the bottle, a little up: the same spray every time.
            var outward = _start[i];
            outward.Y = 0f;
            outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Vector3.UnitX;
            float lift = 0.4f + (0.5f * ((i * 7) % 5) / 4f);
            float pace = speed * (0.7f + (0.3f * ((i * 3) % 4) / 3f));
            _velocity[i] = ((outward * (1f - (lift * 0.5f))) + new Vector3(0f, lift, 0f)) * pace;
            if (_renderers[i] is { } r)
            {
                r.Material.Color = tint;
            }
        }

        var audio = GetComponent<AudioSource>();
        if (audio != null && audio.Clip != null)
        {
            audio.Stop();
            audio.Play();
        }

        SoundCaptions.instance?.Say(CaptionKind.Glass);

        CancelInvoke(nameof(PutAway));
        Invoke(nameof(PutAway), lifetime);
    }

    protected override void Update()
    {
        if (!_running)
        {
            return;
        }

        float dt = Time.DeltaTime;
        _age += dt;
        for (int i = 0; i < _pieces.Length; i++)
        {
            var v = _velocity[i];
            v.Y -= gravity * dt;
            _velocity[i] = v;
            var p = _pieces[i];
            p.LocalPosition += v * dt;
            float turn = spin * _age * (MathF.PI / 180f) * (1f + (0.25f * (i % 3)));
            p.LocalRotation = Quaternion.CreateFromYawPitchRoll(turn * 0.6f, turn, turn * 0.3f);
        }
    }

    public void PutAway()
    {
        _running = false;
        ObjectPool.Despawn(GameObject);
    }
}
