using System.Numerics;

namespace Tarnwick.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on a rig of named parts: follows the graph's transitions on named
/// triggers and at the end of one-shot clips, cross-fades between states, writes the parts' local
/// rotations and positions, and calls the clips' events on the object's components. Advances on scaled
/// game time. Switched off (<see cref="Component.Enabled"/> false) it writes nothing, so a ragdoll can
/// take the parts over.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorGraph? _graph;
    private float _speed = 1;

    // Play state: which graph it was set up for, the state, the time in it and the triggers set.
    private AnimatorGraph? _stateGraph;
    private int _state = -1;
    private double _time;
    private bool[] _triggers = [];
    private long[] _triggerOrder = [];
    private long _triggersSet;
    private int _stateVersion;
    private bool _endReached;

    // Cross-fade from the pose held when the state changed.
    private float _blendDuration;
    private float _blendElapsed;

    // The rig, resolved once per graph: one slot per part path of the graph.
    private AnimatorGraph? _boundGraph;
    private Transform?[] _parts = [];
    private Quaternion[] _restRot = [];
    private Vector3[] _restPos = [];
    private Quaternion[] _poseRot = [];
    private Vector3[] _posePos = [];
    private Quaternion[] _fromRot = [];
    private Vector3[] _fromPos = [];

    // The still pose last written in full, and when: while the state holds a still clip with no blend and
    // nothing else moved a part since, the parts stand as written and are left alone.
    private int _stillState = -1;
    private int _stillVersion;
    private long _stillStamp;

    // Event receivers, resolved once: for function f, receivers _evStart[f] .. _evStart[f + 1] - 1.
    private Component[] _evTargets = [];
    private Operation[] _evOps = [];
    private int[] _evStart = [];
    private int _evComponentCount = -1;

    /// <summary>The graph to play (shared by every character of a kind). Setting it starts its default state.</summary>
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value))
            {
                return;
            }

            _graph = value;
            _stateGraph = null;
            _boundGraph = null;
        }
    }

    /// <summary>Playback speed of the whole animator on top of game time and each state's speed.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the animator speed must be a finite number of 0 or more");
            }

            _speed = value;
        }
    }

    /// <summary>Name of the state playing now; empty without a graph.</summary>
    public string CurrentState => EnsureState() is { } g ? g.StateData[_state].Name : string.Empty;

    /// <summary>
    /// How far the current state's clip has played, as a fraction of its length. A looping clip counts on
    /// past 1 (the whole part is the number of passes done); a one-shot clip stops at 1.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            if (EnsureState() is not { } g)
            {
                return 0;
            }

            var clip = g.ClipData[g.StateData[_state].Clip];
            return clip.Length > 0 ? (float)(_time / clip.Length) : 1f;
        }
    }

    /// <summary>True while a cross-fade into the current state is under way.</summary>
    public bool IsInTransition => _blendElapsed < _blendDuration;

    public bool IsInState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return EnsureState() is { } g && string.Equals(g.StateData[_state].Name, name, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sets a trigger. It stays set until a transition it names fires (from the current state or from any
    /// state) and consumes it, or until <see cref="ResetTrigger"/>. One transition fires per frame; when
    /// several set triggers could fire, the one set first goes first, so a character told "stand" and
    /// then "walk" ends up walking whatever order the graph lists them in. Setting a trigger that is
    /// already set keeps its place. A name the graph does not know never fires and is reported once to
    /// the diagnostics log.
    /// </summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (EnsureState() is not { } g)
        {
            return;
        }

        if (g.TryGetTrigger(name, out int index))
        {
            if (!_triggers[index])
            {
                _triggers[index] = true;
                _triggerOrder[index] = ++_triggersSet;
            }
        }
        else if (g.FirstReportOfUnknownTrigger(name))
        {
            Diagnostics.Report($"Animator graph '{g.Name}' has no trigger \"{name}\" (set on '{GameObject.Path}')");
        }
    }

    public void ResetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (EnsureState() is { } g && g.TryGetTrigger(name, out int index))
        {
            _triggers[index] = false;
        }
    }

    /// <summary>Switches to a state at once, from its start and without a cross-fade.</summary>
    public void Play(string state) => CrossFade(state, 0);

    /// <summary>Switches to a state from its start, cross-fading from the pose held now over <paramref name="blendSeconds"/>.</summary>
    public void CrossFade(string state, float blendSeconds)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!float.IsFinite(blendSeconds) || blendSeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(blendSeconds), blendSeconds, "the blend time must be 0 or more seconds");
        }

        var g = EnsureState() ?? throw new InvalidOperationException($"the animator on '{GameObject.Path}' has no graph");
        if (!g.TryGetState(state, out int index))
        {
            throw new ArgumentException($"animator graph '{g.Name}' has no state \"{state}\"", nameof(state));
        }

        EnsureBound(g);
        EnterState(index, blendSeconds);
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>One step of <paramref name="deltaTime"/> seconds of game time: transitions, time, events, pose.</summary>
    internal void Advance(float deltaTime)
    {
        if (EnsureState() is not { } g)
        {
            return;
        }

        EnsureBound(g);
        float dt = deltaTime * _speed;
        bool switched = TryTriggerTransition(g);

        var state = g.StateData[_state];
        var clip = g.ClipData[state.Clip];
        double from = _time;
        double to = from + ((double)dt * state.Speed);
        if (!clip.Loop && to > clip.Length)
        {
            to = clip.Length;
        }

        _time = to;
        bool fire;
        if (clip.Loop)
        {
            fire = to > from;
        }
        else
        {
            // A one-shot clip fires its last events once, when the play head first reaches the end.
            fire = !_endReached && (to > from || (dt > 0 && to >= clip.Length));
            _endReached |= fire && to >= clip.Length;
        }

        if (fire && clip.EventTimes.Length > 0)
        {
            int version = _stateVersion;
            if (clip.Loop)
            {
                FireLoopEvents(g, clip, from, to);
            }
            else
            {
                FireRange(g, clip, from, to, to >= clip.Length);
            }

            if (!IsActiveAndEnabled)
            {
                return; // an event switched the animator off (a death that hands the rig to a ragdoll)
            }

            // An event that switched the state (Play from a receiver) wins over the exit transition.
            switched |= version != _stateVersion;
        }

        if (!switched && state.ExitTransition >= 0)
        {
            var exit = g.TransitionData[state.ExitTransition];
            float normalized = clip.Length > 0 ? (float)(_time / clip.Length) : 1f;
            if (normalized >= exit.ExitTime)
            {
                EnterState(exit.To, exit.Blend);
            }
        }

        if (_blendElapsed < _blendDuration)
        {
            _blendElapsed += dt;
        }

        if (!PoseStands(clip))
        {
            WritePose(g);
        }
    }

    private bool PoseStands(CompiledClip clip)
    {
        if (_stillState != _state || _stillVersion != _stateVersion || !clip.Still || _blendElapsed < _blendDuration)
        {
            return false;
        }

        var parts = _parts;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] is { } part && part.ChangeStamp > _stillStamp)
            {
                return false;
            }
        }

        return true;
    }

    private AnimatorGraph? EnsureState()
    {
        var g = _graph;
        if (g == null)
        {
            return null;
        }

        if (!ReferenceEquals(_stateGraph, g))
        {
            _stateGraph = g;
            _state = g.DefaultStateIndex;
            _time = 0;
            _endReached = false;
            _triggers = new bool[g.TriggerCount];
            _triggerOrder = new long[g.TriggerCount];
            _blendDuration = 0;
            _blendElapsed = 0;
            _stateVersion++;
        }

        return g;
    }

    private bool TryTriggerTransition(AnimatorGraph g)
    {
        // Of the transitions whose trigger is set, the one whose trigger was set first; the graph's order breaks ties.
        var candidates = g.StateData[_state].TriggerTransitions;
        int chosen = -1;
        long firstSet = long.MaxValue;
        for (int i = 0; i < candidates.Length; i++)
        {
            int trigger = g.TransitionData[candidates[i]].Trigger;
            if (_triggers[trigger] && _triggerOrder[trigger] < firstSet)
            {
                chosen = candidates[i];
                firstSet = _triggerOrder[trigger];
            }
        }

        if (chosen < 0)
        {
            return false;
        }

        var tr = g.TransitionData[chosen];
        _triggers[tr.Trigger] = false;
        EnterState(tr.To, tr.Blend);
        return true;
    }

    private void EnterState(int state, float blend)
    {
        _state = state;
        _time = 0;
        _endReached = false;
        _stateVersion++;
        if (blend > 0 && _boundGraph != null)
        {
            Array.Copy(_poseRot, _fromRot, _poseRot.Length);
            Array.Copy(_posePos, _fromPos, _posePos.Length);
            _blendDuration = blend;
            _blendElapsed = 0;
        }
        else
        {
            _blendDuration = 0;
            _blendElapsed = 0;
        }
    }

    /// <summary>Calls the events the play head passed between <paramref name="from"/> and <paramref name="to"/> seconds, each once per pass.</summary>
    private void FireLoopEvents(AnimatorGraph g, CompiledClip clip, double from, double to)
    {
        double length = clip.Length;
        long pass = (long)Math.Floor(from / length);
        long lastPass = (long)Math.Floor(to / length);

        // A frame longer than many passes (a hitch, a huge speed) fires the last few passes only.
        const long MaxPasses = 8;
        if (lastPass - pass >= MaxPasses)
        {
            pass = lastPass - MaxPasses + 1;
            from = pass * length;
        }

        int version = _stateVersion;
        for (long k = pass; k <= lastPass; k++)
        {
            double start = k * length;
            double a = Math.Max(from - start, 0);
            double b = Math.Min(to - start, length);
            if (b <= a)
            {
                continue;
            }

            FireRange(g, clip, a, b, b >= length);
            if (version != _stateVersion || !IsActiveAndEnabled)
            {
                return;
            }
        }
    }

    /// <summary>Events at a time in [a, b), and those at b itself when b is the clip's end.</summary>
    private void FireRange(AnimatorGraph g, CompiledClip clip, double a, double b, bool reachedEnd)
    {
        var times = clip.EventTimes;
        int version = _stateVersion;
        for (int i = 0; i < times.Length; i++)
        {
            double t = times[i];
            if (t < a)
            {
                continue;
            }

            if (t > b || (t == b && !reachedEnd))
            {
                break;
            }

            CallEvent(g, clip.EventFunctions[i]);
            if (version != _stateVersion || !IsActiveAndEnabled)
            {
                return;
            }
        }
    }

    private void CallEvent(AnimatorGraph g, int function)
    {
        if (_evComponentCount != GameObject.Components.Count)
        {
            ResolveEventReceivers(g);
        }

        string name = g.EventFunctions[function];
        for (int i = _evStart[function]; i < _evStart[function + 1]; i++)
        {
            var target = _evTargets[i];
            if (target.IsAlive)
            {
                Lifecycle.SafeInvoke(target, _evOps[i], null, name);
            }
        }
    }

    private void ResolveEventReceivers(AnimatorGraph g)
    {
        var comps = GameObject.Components;
        var targets = new List<Component>();
        var ops = new List<Operation>();
        var starts = new int[g.EventFunctions.Length + 1];
        for (int f = 0; f < g.EventFunctions.Length; f++)
        {
            starts[f] = targets.Count;
            string name = g.EventFunctions[f];
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                if (ReferenceEquals(comp, this))
                {
                    continue; // the animator's own operations are not event receivers
                }

                var op = comp.TypeInfo.FindOperation(name, null) ?? comp.TypeInfo.FindOperation(name);
                if (op != null)
                {
                    targets.Add(comp);
                    ops.Add(op);
                }
            }
        }

        starts[g.EventFunctions.Length] = targets.Count;
        _evTargets = targets.ToArray();
        _evOps = ops.ToArray();
        _evStart = starts;
        _evComponentCount = comps.Count;
    }

    private void EnsureBound(AnimatorGraph g)
    {
        if (ReferenceEquals(_boundGraph, g))
        {
            return;
        }

        var paths = g.PartPaths;
        int n = paths.Length;
        _stillState = -1;
        _parts = new Transform?[n];
        _restRot = new Quaternion[n];
        _restPos = new Vector3[n];
        _poseRot = new Quaternion[n];
        _posePos = new Vector3[n];
        _fromRot = new Quaternion[n];
        _fromPos = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var part = paths[i].Length == 0 ? Transform : Transform.Find(paths[i]);
            _parts[i] = part;
            if (part == null)
            {
                if (g.FirstReportOfMissingPart(paths[i]))
                {
                    Diagnostics.Report($"Animator graph '{g.Name}': '{GameObject.Path}' has no part \"{paths[i]}\"; its track is skipped");
                }

                _restRot[i] = Quaternion.Identity;
                continue;
            }

            _restRot[i] = part.LocalRotation;
            _restPos[i] = part.LocalPosition;
        }

        Array.Copy(_restRot, _poseRot, n);
        Array.Copy(_restPos, _posePos, n);
        _evComponentCount = -1;
        ResolveEventReceivers(g);
        _boundGraph = g;
    }

    /// <summary>Samples the current state, cross-fades from the held pose if a blend is under way, and writes the parts.</summary>
    private void WritePose(AnimatorGraph g)
    {
        var clip = g.ClipData[g.StateData[_state].Clip];
        float t = clip.Loop ? (float)(_time % clip.Length) : (float)Math.Min(_time, clip.Length);

        // Parts the clip does not move go back to their rest pose.
        int n = _parts.Length;
        var rot = _poseRot;
        var pos = _posePos;
        Array.Copy(_restRot, rot, n);
        Array.Copy(_restPos, pos, n);

        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            if (track.RotTimes.Length > 0)
            {
                rot[track.Part] = SampleRotation(track.RotTimes, track.RotValues, t, clip.Smooth);
            }

            if (track.PosTimes.Length > 0)
            {
                pos[track.Part] = SamplePosition(track.PosTimes, track.PosValues, t, clip.Smooth);
            }
        }

        if (_blendElapsed < _blendDuration)
        {
            float w = _blendElapsed / _blendDuration;
            for (int i = 0; i < n; i++)
            {
                rot[i] = Quaternion.Slerp(_fromRot[i], rot[i], w);
                pos[i] = Vector3.Lerp(_fromPos[i], pos[i], w);
            }
        }

        var hasRot = g.PartHasRotation;
        var hasPos = g.PartHasPosition;
        for (int i = 0; i < n; i++)
        {
            var part = _parts[i];
            if (part == null)
            {
                continue;
            }

            if (hasRot[i])
            {
                part.LocalRotation = rot[i];
            }

            if (hasPos[i])
            {
                part.LocalPosition = pos[i];
            }
        }

        bool still = clip.Still && !(_blendElapsed < _blendDuration);
        _stillState = still ? _state : -1;
        _stillVersion = _stateVersion;
        _stillStamp = Transform.CurrentStamp; // this animator's transform, on its context's clock
    }

    private static Quaternion SampleRotation(float[] times, Quaternion[] values, float t, bool smooth)
    {
        int i = Segment(times, t, out float f);
        if (f <= 0)
        {
            return values[i];
        }

        return Quaternion.Slerp(values[i], values[i + 1], smooth ? f * f * (3 - (2 * f)) : f);
    }

    private static Vector3 SamplePosition(float[] times, Vector3[] values, float t, bool smooth)
    {
        int i = Segment(times, t, out float f);
        if (f <= 0)
        {
            return values[i];
        }

        return Vector3.Lerp(values[i], values[i + 1], smooth ? f * f * (3 - (2 * f)) : f);
    }

    /// <summary>The key at or before <paramref name="t"/> and the fraction of the way to the next key (0 past either end).</summary>
    private static int Segment(float[] times, float t, out float fraction)
    {
        fraction = 0;
        int last = times.Length - 1;
        if (last == 0 || t <= times[0])
        {
            return 0;
        }

        if (t >= times[last])
        {
            return last;
        }

        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        fraction = (t - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }
}
