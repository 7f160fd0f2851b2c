using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// A target that a thrown prop switches on: its gate slides open by <see cref="OpenOffset"/> over
/// <see cref="OpenSeconds"/>. At a respawn it goes back to how it was at the last checkpoint.
/// </summary>
public sealed class GateSwitch : Component, ICheckpointState
{
    private Vector3 _closedPosition;
    private float _open01;
    private bool _savedOn;

    /// <summary>What opens (a static collider moves with its object).</summary>
    public Transform? Gate { get; set; }

    public Vector3 OpenOffset { get; set; } = new(0, 30, 0);

    public float OpenSeconds { get; set; } = 1.2f;

    public MeshRenderer? Light { get; set; }

    public Material? OnMaterial { get; set; }

    public Material? OffMaterial { get; set; }

    public bool IsOn { get; private set; }

    /// <summary>How far open the gate is, 0..1.</summary>
    public float Open => _open01;

    protected override void Start()
    {
        if (Gate != null)
        {
            _closedPosition = Gate.LocalPosition;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsOn && other.GetComponentInParent<PhysicsProp>() is { IsThrown: true } prop)
        {
            prop.Spend();
            SwitchOn();
        }
    }

    public void SwitchOn()
    {
        IsOn = true;
        if (Light != null && OnMaterial != null)
        {
            Light.SharedMaterial = OnMaterial;
        }

        Scenes.Active.FindComponent<PlatformerLevel>()?.ShowMessage(PlatformerLevel.GateOpenMessage);
    }

    protected override void Update()
    {
        float goal = IsOn ? 1f : 0f;
        if (_open01 == goal || Gate == null)
        {
            return;
        }

        float step = Time.DeltaTime / MathF.Max(OpenSeconds, 0.01f);
        _open01 = goal > _open01 ? MathF.Min(goal, _open01 + step) : MathF.Max(goal, _open01 - step);
        float eased = _open01 * _open01 * (3f - (2f * _open01));
        Gate.LocalPosition = _closedPosition + (OpenOffset * eased);
    }

    public void SaveCheckpointState() => _savedOn = IsOn;

    public void RestoreCheckpointState()
    {
        IsOn = _savedOn;
        if (Light != null && (IsOn ? OnMaterial : OffMaterial) is { } m)
        {
            Light.SharedMaterial = m;
        }
    }
}
