using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Shooter;

/// <summary>A named set of pose and view offsets that is switched on and off ("Default", "Zoom", "Reload").</summary>
public sealed class StatePreset
{
    public string Name { get; set; } = string.Empty;

    public bool Enabled { get; set; }

    /// <summary>Added to the local position of what the preset moves (the camera rig, the gun model).</summary>
    public Vector3 PositionOffset { get; set; }

    /// <summary>Euler degrees (pitch, yaw, roll) turned on top of the local rotation.</summary>
    public Vector3 RotationOffset { get; set; }

    /// <summary>Added to the camera's field of view, in degrees (a zoom is negative).</summary>
    public float FieldOfViewOffset { get; set; }

    public StatePreset Clone() => (StatePreset)MemberwiseClone();

    public override string ToString() => Enabled ? Name + " (on)" : Name;
}

/// <summary>A component that carries state presets (the camera, a weapon).</summary>
public interface IStatePresetHost
{
    List<StatePreset> States { get; }

    /// <summary>Switches the preset called <paramref name="name"/>; an unknown name is reported once and changes nothing.</summary>
    void SetState(string name, bool enabled);

    bool IsStateEnabled(string name);

    bool HasState(string name);
}

/// <summary>The shared work of preset hosts: look-ups, switching, summing and blending the offsets.</summary>
internal static class StatePresets
{
    public static StatePreset? Find(List<StatePreset>? states, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (states == null)
        {
            return null;
        }

        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s != null && string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }

    public static void Set(Component owner, List<StatePreset>? states, string name, bool enabled, ref List<string>? reported)
    {
        var preset = Find(states, name);
        if (preset != null)
        {
            preset.Enabled = enabled;
            return;
        }

        reported ??= new List<string>();
        if (!reported.Contains(name))
        {
            reported.Add(name);
            Diagnostics.Report($"{owner.GameObject.Path} ({owner.GetType().Name}): no state preset is called '{name}'");
        }
    }

    public static void Sum(List<StatePreset>? states, out Vector3 position, out Vector3 rotation, out float fieldOfView)
    {
        position = Vector3.Zero;
        rotation = Vector3.Zero;
        fieldOfView = 0f;
        if (states == null)
        {
            return;
        }

        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s != null && s.Enabled)
            {
                position += s.PositionOffset;
                rotation += s.RotationOffset;
                fieldOfView += s.FieldOfViewOffset;
            }
        }
    }

    /// <summary>Fraction of the way to go this frame for a blend speed per second (0 or less: all the way).</summary>
    public static float BlendFactor(float speed, float dt) =>
        speed <= 0f || !float.IsFinite(speed) ? 1f : dt <= 0f ? 0f : 1f - MathF.Exp(-speed * dt);

    public static List<StatePreset> CopyList(List<StatePreset>? states)
    {
        var copy = new List<StatePreset>(states?.Count ?? 0);
        if (states != null)
        {
            foreach (var s in states)
            {
                copy.Add(s?.Clone()!);
            }
        }

        return copy;
    }
}
