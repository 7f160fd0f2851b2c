using System.Numerics;

namespace Tarnwick.Engine.Animation;

/// <summary>How a track moves between two keys.</summary>
public enum Interpolation
{
    /// <summary>Even speed from key to key (slerp for rotations, lerp for positions).</summary>
    Linear,

    /// <summary>Eases in and out of every key (a smooth step on the fraction between the keys).</summary>
    Smooth,
}

/// <summary>One key of a track: a time in seconds from the clip's start and a value (Euler degrees or a local position).</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>
/// The keys of one part of the rig. <see cref="Path"/> is relative to the animated object
/// ("Hips/Spine/Arm.L"); an empty path is the animated object itself.
/// </summary>
public sealed class AnimationTrack
{
    private Keyframe[] _rotation = [];
    private Keyframe[] _position = [];

    public AnimationTrack()
    {
    }

    public AnimationTrack(string path, IEnumerable<Keyframe> rotation, IEnumerable<Keyframe>? position = null)
    {
        Path = path;
        Rotation = rotation?.ToArray() ?? throw new ArgumentNullException(nameof(rotation));
        Position = position?.ToArray() ?? [];
    }

    public string Path { get; init; } = string.Empty;

    /// <summary>Keys of the part's local rotation as Euler degrees (X pitch, Y yaw, Z roll), in time order.</summary>
    public IReadOnlyList<Keyframe> Rotation { get => _rotation; init => _rotation = value?.ToArray() ?? []; }

    /// <summary>Keys of the part's local position, in time order; none when the clip leaves the position alone.</summary>
    public IReadOnlyList<Keyframe> Position { get => _position; init => _position = value?.ToArray() ?? []; }
}

/// <summary>A call by name at a time of the clip, to every component of the animated object that has that public operation.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string function)
    {
        Time = time;
        Function = function;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; init; }

    public string Function { get; init; } = string.Empty;
}

/// <summary>A clip of part poses over time. Built once (in code or by the loader) and never changed after.</summary>
public sealed class AnimationClip
{
    private AnimationTrack[] _tracks = [];
    private AnimationEvent[] _events = [];

    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length, bool loop, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEvent>? events = null)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks?.ToArray() ?? throw new ArgumentNullException(nameof(tracks));
        Events = events?.ToArray() ?? [];
    }

    public string Name { get; init; } = string.Empty;

    /// <summary>Length in seconds.</summary>
    public float Length { get; init; }

    public bool Loop { get; init; }

    public Interpolation Interpolation { get; init; } = Interpolation.Linear;

    public IReadOnlyList<AnimationTrack> Tracks { get => _tracks; init => _tracks = value?.ToArray() ?? []; }

    public IReadOnlyList<AnimationEvent> Events { get => _events; init => _events = value?.ToArray() ?? []; }
}
