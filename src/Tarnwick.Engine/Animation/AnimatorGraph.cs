/*
 * Describes how a character's animation states follow one another and turns that description into
 * arrays the animator can play from without looking up names. The graph constructor copies its
 * inputs, runs Validate to collect the problems in them, throws if there are any, and only then
 * runs Compile, which relies on the checks having passed. Compile replaces names of clips, states,
 * triggers, part paths and event functions with indices into arrays that Animator reads each step.
 * After construction only the two sets of reported faults change, and a lock guards them because
 * one graph serves many animators.
 */
using System.Globalization;
using System.Numerics;

namespace Tarnwick.Engine.Animation;

/// <summary>A state of the graph: which clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    /// <summary>
    /// Leaves the properties to an object initializer; nothing is checked until a graph is built
    /// from the state.
    /// </summary>
    public AnimatorState()
    {
    }

    public AnimatorState(string name, string clip, float speed = 1)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; init; } = string.Empty;

    public string Clip { get; init; } = string.Empty;

    /// <summary>Playback speed of the clip in this state (0 holds the first pose).</summary>
    public float Speed { get; init; } = 1;
}

/// <summary>
/// A way from one state to another: either on a trigger (<see cref="Trigger"/> set, <see cref="From"/> a
/// state or "*" for any state) or, for one-shot clips, when the clip reaches <see cref="ExitTime"/>
/// (a fraction of its length) in the state named by <see cref="From"/>.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The "from" value that matches every state.</summary>
    public const string AnyState = "*";

    /// <summary>
    /// Null marks an exit transition. Validate accepts a transition only when exactly one of
    /// Trigger and ExitTime is set.
    /// </summary>
    public string? Trigger { get; init; }

    /// <summary>
    /// The default suits trigger transitions. An exit transition must name its state, so one that
    /// leaves this at "*" is rejected by Validate.
    /// </summary>
    public string From { get; init; } = AnyState;

    public string To { get; init; } = string.Empty;

    /// <summary>Seconds of cross-fade from the old pose to the new state.</summary>
    public float Blend { get; init; }

    /// <summary>For an exit transition: the fraction of the clip after which the state is left.</summary>
    public float? ExitTime { get; init; }

    /// <summary>
    /// Leaves ExitTime null, which is what makes this a trigger transition.
    /// </summary>
    public static AnimatorTransition OnTrigger(string trigger, string from, string to, float blend = 0) =>
        new() { Trigger = trigger, From = from, To = to, Blend = blend };

    /// <summary>
    /// Leaves Trigger null. The default exit time of 1 leaves the state when its clip has played
    /// through once.
    /// </summary>
    public static AnimatorTransition OnExit(string from, string to, float exitTime = 1, float blend = 0) =>
        new() { From = from, To = to, ExitTime = exitTime, Blend = blend };
}

/// <summary>
/// The animation graph of one kind of character: clips, states, the default state and the transitions.
/// Validated when built and immutable after, so one graph is shared by every character of its kind.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly AnimationClip[] _clips;
    private readonly AnimatorState[] _states;
    private readonly AnimatorTransition[] _transitions;
    /// <summary>
    /// Maps a state's name to its position in both _states and StateData. Compile fills it before
    /// it resolves the transitions, which look up their ends here.
    /// </summary>
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a trigger's name to its position in _triggerNames. Each animator sizes its own trigger
    /// arrays by TriggerCount and uses the same positions.
    /// </summary>
    private readonly Dictionary<string, int> _triggerIndex = new(StringComparer.Ordinal);

    // Content faults seen while playing (unknown triggers, missing parts), each reported once.
    private readonly HashSet<string> _reportedTriggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedParts = new(StringComparer.Ordinal);
    /// <summary>
    /// HashSet does not support concurrent writers, and animators sharing the graph add to the same
    /// two sets.
    /// </summary>
    private readonly Lock _reportLock = new();

    /// <summary>Builds and checks a graph; every problem found is listed in one <see cref="ArgumentException"/>.</summary>
    public AnimatorGraph(string name, IEnumerable<AnimationClip> clips, IEnumerable<AnimatorState> states, string defaultState, IEnumerable<AnimatorTransition>? transitions = null)
    {
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentNullException.ThrowIfNull(states);
        // The sequences are copied, so adding to or removing from the caller's collections later
        // does not reach the graph.
        _clips = clips.ToArray();
        _states = states.ToArray();
        _transitions = transitions?.ToArray() ?? [];
        // A null name becomes an empty one, so Validate reports it along with the other problems
        // instead of stopping here.
        Name = name ?? string.Empty;
        DefaultState = defaultState ?? string.Empty;

        var problems = new List<GraphProblem>();
        // Must come before Compile, which indexes dictionaries by name and dereferences each entry
        // with no checks of its own.
        Validate(Name, _clips, _states, DefaultState, _transitions, problems);
        if (problems.Count > 0)
        {
            var lines = new List<string>(problems.Count);
            foreach (var p in problems)
            {
                lines.Add($"{p.Path}: {p.Message}");
            }

            // The exception carries one parameter name, taken from the first problem in the list;
            // the message holds them all.
            throw new ArgumentException($"animator graph '{Name}' has {problems.Count} problem(s):\n" + string.Join('\n', lines), ArgumentOf(problems[0].Path));
        }

        // The results come back as out arguments because readonly fields can be assigned only from
        // the constructor.
        Compile(out PartPaths, out PartHasRotation, out PartHasPosition, out ClipData, out EventFunctions, out StateData, out TransitionData);
    }

    public string Name { get; }

    public IReadOnlyList<AnimationClip> Clips => _clips;

    public IReadOnlyList<AnimatorState> States => _states;

    public string DefaultState { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Every trigger named by a transition, in the order they first appear.</summary>
    public IReadOnlyList<string> Triggers => _triggerNames;

    // ---- the compiled form the animator plays from ----
    private readonly List<string> _triggerNames = new();
    /// <summary>
    /// A position in this array is a part's slot. PartHasRotation, PartHasPosition,
    /// CompiledTrack.Part and the animator's pose arrays all use the same slots, so they must keep
    /// the same order and length.
    /// </summary>
    internal readonly string[] PartPaths;
    /// <summary>
    /// True when at least one clip keys the part's rotation. The animator writes only flagged
    /// channels, so a part that no clip rotates keeps whatever rotation other code gives it.
    /// </summary>
    internal readonly bool[] PartHasRotation;
    internal readonly bool[] PartHasPosition;
    internal readonly CompiledClip[] ClipData;
    /// <summary>
    /// Distinct function names over all clips. CompiledClip.EventFunctions holds positions in this
    /// array, and the animator groups its event receivers by them.
    /// </summary>
    internal readonly string[] EventFunctions;
    internal readonly CompiledState[] StateData;
    /// <summary>
    /// In the same order as Transitions, so the indices stored in StateData refer to either list.
    /// </summary>
    internal readonly CompiledTransition[] TransitionData;

    /// <summary>
    /// Looks the name up on each call. The key exists because Validate rejects a default state that
    /// is not among the states.
    /// </summary>
    internal int DefaultStateIndex => _stateIndex[DefaultState];

    internal int TriggerCount => _triggerNames.Count;

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key.
    /// </summary>
    public bool HasState(string name) => name != null && _stateIndex.ContainsKey(name);

    public bool HasTrigger(string name) => name != null && _triggerIndex.ContainsKey(name);

    /// <summary>
    /// Throws on a null name, so callers check for null before calling.
    /// </summary>
    internal bool TryGetState(string name, out int index) => _stateIndex.TryGetValue(name, out index);

    internal bool TryGetTrigger(string name, out int index) => _triggerIndex.TryGetValue(name, out index);

    /// <summary>True the first time an unknown trigger is set on this graph (so it is reported once).</summary>
    internal bool FirstReportOfUnknownTrigger(string name)
    {
        lock (_reportLock)
        {
            // Add returns false for a name already in the set, so the test and the record are one
            // step under the lock.
            return _reportedTriggers.Add(name);
        }
    }

    /// <summary>True the first time a rig lacks one of this graph's parts (so it is reported once).</summary>
    internal bool FirstReportOfMissingPart(string path)
    {
        lock (_reportLock)
        {
            return _reportedParts.Add(path);
        }
    }

    /// <summary>
    /// Cuts a problem's path at the first '[' or '.' to find the constructor argument at fault:
    /// "clips[2].length" gives "clips", while "defaultState" has neither sign and is used whole.
    /// </summary>
    private static string ArgumentOf(string path)
    {
        int end = path.IndexOfAny(['[', '.']);
        return (end < 0 ? path : path[..end]) switch
        {
            "clips" => "clips",
            "states" => "states",
            "defaultState" => "defaultState",
            "transitions" => "transitions",
            _ => "name",
        };
    }

    /// <summary>
    /// Turns the checked pieces into index-based arrays. Clips go first, collecting part slots and
    /// function names; then state names, since transitions refer to them; then transitions, since
    /// each compiled state stores the indices of its own.
    /// </summary>
    private void Compile(out string[] partPaths, out bool[] hasRot, out bool[] hasPos, out CompiledClip[] clips, out string[] functions, out CompiledState[] states, out CompiledTransition[] transitions)
    {
        var paths = new List<string>();
        // Shared by all clips, so a path used in several of them gets one slot. If "Idle" and
        // "Walk" both move "Hips", both tracks carry the same part number.
        var pathIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var rotFlags = new List<bool>();
        var posFlags = new List<bool>();
        var fnNames = new List<string>();
        var fnIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var clipIndex = new Dictionary<string, int>(StringComparer.Ordinal);

        clips = new CompiledClip[_clips.Length];
        for (int c = 0; c < _clips.Length; c++)
        {
            var clip = _clips[c];
            clipIndex[clip.Name] = c;
            var tracks = new CompiledTrack[clip.Tracks.Count];
            for (int t = 0; t < tracks.Length; t++)
            {
                var src = clip.Tracks[t];
                if (!pathIndex.TryGetValue(src.Path, out int part))
                {
                    part = paths.Count;
                    pathIndex[src.Path] = part;
                    paths.Add(src.Path);
                    rotFlags.Add(false);
                    posFlags.Add(false);
                }

                // The flags add up over the clips: one clip with rotation keys is enough to mark
                // the part, even if the others only move it. The animator then resets it to its
                // rest pose in clips that leave it alone.
                rotFlags[part] |= src.Rotation.Count > 0;
                posFlags[part] |= src.Position.Count > 0;
                tracks[t] = new CompiledTrack(part, src);
            }

            // Events in time order; keys of equal time keep the order they were written in.
            var events = new List<AnimationEvent>(clip.Events);
            // Positions are sorted rather than the events themselves, so the original position is
            // at hand to settle ties.
            var order = new int[events.Count];
            for (int i = 0; i < order.Length; i++)
            {
                order[i] = i;
            }

            // Array.Sort does not keep equal items in order, hence the comparison of positions.
            // Events at 0.5, 0.2 and 0.5 s give the order 1, 0, 2. The animator stops at the first
            // event past its range, so the times must ascend.
            Array.Sort(order, (a, b) => events[a].Time != events[b].Time ? events[a].Time.CompareTo(events[b].Time) : a.CompareTo(b));
            var times = new float[order.Length];
            var fns = new int[order.Length];
            for (int i = 0; i < order.Length; i++)
            {
                var e = events[order[i]];
                times[i] = e.Time;
                if (!fnIndex.TryGetValue(e.Function, out int f))
                {
                    f = fnNames.Count;
                    fnIndex[e.Function] = f;
                    fnNames.Add(e.Function);
                }

                fns[i] = f;
            }

            clips[c] = new CompiledClip(clip.Length, clip.Loop, clip.Interpolation == Interpolation.Smooth, tracks, times, fns);
        }

        for (int s = 0; s < _states.Length; s++)
        {
            _stateIndex[_states[s].Name] = s;
        }

        transitions = new CompiledTransition[_transitions.Length];
        var fromState = new List<int>[_states.Length];
        var exitOf = new int[_states.Length];
        // -1 means the state has no exit transition; the animator tests for 0 or more before using
        // the index.
        Array.Fill(exitOf, -1);
        for (int s = 0; s < fromState.Length; s++)
        {
            fromState[s] = new List<int>();
        }

        for (int i = 0; i < _transitions.Length; i++)
        {
            var tr = _transitions[i];
            // Stays -1 only for an exit transition; a named trigger gets its existing index or the
            // next free one.
            int trigger = -1;
            if (tr.Trigger != null)
            {
                if (!_triggerIndex.TryGetValue(tr.Trigger, out trigger))
                {
                    trigger = _triggerNames.Count;
                    _triggerIndex[tr.Trigger] = trigger;
                    _triggerNames.Add(tr.Trigger);
                }
            }

            // The 0 put in for a missing exit time is not used: the animator reads ExitTime only
            // through a state's ExitTransition, and trigger transitions are not stored there.
            transitions[i] = new CompiledTransition(trigger, _stateIndex[tr.To], tr.Blend, tr.ExitTime ?? 0);
            bool any = tr.From == AnimatorTransition.AnyState;
            if (trigger < 0)
            {
                // Holds one index per state, which is why Validate rejects a second exit
                // transition from the same state.
                exitOf[_stateIndex[tr.From]] = i;
            }
            else if (any)
            {
                // An any-state transition joins the list of each state, its own target included,
                // so its trigger can restart the state already playing. Indices are added in
                // ascending order, and the animator relies on that to let the earlier transition
                // win a tie.
                foreach (var list in fromState)
                {
                    list.Add(i);
                }
            }
            else
            {
                fromState[_stateIndex[tr.From]].Add(i);
            }
        }

        states = new CompiledState[_states.Length];
        for (int s = 0; s < _states.Length; s++)
        {
            states[s] = new CompiledState(_states[s].Name, clipIndex[_states[s].Clip], _states[s].Speed, fromState[s].ToArray(), exitOf[s]);
        }

        partPaths = paths.ToArray();
        hasRot = rotFlags.ToArray();
        hasPos = posFlags.ToArray();
        functions = fnNames.ToArray();
    }

    /// <summary>Checks a graph's pieces and adds every problem found, with the path of the field it concerns.</summary>
    internal static void Validate(string name, AnimationClip[] clips, AnimatorState[] states, string defaultState, AnimatorTransition[] transitions, List<GraphProblem> problems)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            problems.Add(new("name", "the graph needs a name"));
        }

        // Filled while the clips are checked and read when the states are, so clips must come
        // first. The same holds for stateNames and the transitions.
        var clipNames = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int c = 0; c < clips.Length; c++)
        {
            string at = $"clips[{c}]";
            var clip = clips[c];
            if (clip == null)
            {
                problems.Add(new(at, "is empty"));
                // Skips the remaining checks, which would dereference the null entry.
                continue;
            }

            CheckName(clip.Name, at, "clip", clipNames, c, problems);
            float length = clip.Length;
            // When the length itself is bad, keys and events are not measured against it, so one
            // wrong length does not produce a complaint for each of them.
            bool lengthOk = float.IsFinite(length) && length >= 0;
            if (!float.IsFinite(length))
            {
                problems.Add(new(at + ".length", $"the length must be a number of seconds, not {F(length)}"));
            }
            else if (length < 0)
            {
                // Zero passes for a one-shot clip, which then acts as a single pose with its keys
                // at 0 s. A looping clip cannot have it, because the animator divides by the
                // length to count passes and find the time within one.
                problems.Add(new(at + ".length", $"negative length {F(length)} s"));
            }
            else if (clip.Loop && length == 0)
            {
                problems.Add(new(at + ".length", "a looping clip needs a length of more than 0 s"));
            }

            // Started afresh for each clip: a part may appear in many clips but only once in each,
            // as a second track would overwrite the first one's pose.
            var paths = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int t = 0; t < clip.Tracks.Count; t++)
            {
                string tat = $"{at}.tracks[{t}]";
                var track = clip.Tracks[t];
                if (track == null)
                {
                    problems.Add(new(tat, "is empty"));
                    continue;
                }

                if (track.Path == null)
                {
                    problems.Add(new(tat + ".path", "missing part path"));
                }
                else if (paths.TryGetValue(track.Path, out int first))
                {
                    problems.Add(new(tat + ".path", $"part \"{track.Path}\" already has a track (tracks[{first}])"));
                }
                else
                {
                    paths[track.Path] = t;
                }

                if (track.Rotation.Count == 0 && track.Position.Count == 0)
                {
                    problems.Add(new(tat, "the track has no keys"));
                }

                CheckKeys(track.Rotation, tat + ".rotation", length, lengthOk, problems);
                CheckKeys(track.Position, tat + ".position", length, lengthOk, problems);
            }

            for (int e = 0; e < clip.Events.Count; e++)
            {
                string eat = $"{at}.events[{e}]";
                var ev = clip.Events[e];
                if (ev == null)
                {
                    problems.Add(new(eat, "is empty"));
                    continue;
                }

                // Both ends are allowed. An event at exactly the clip's length fires when the play
                // head reaches the end.
                if (!float.IsFinite(ev.Time) || ev.Time < 0 || (lengthOk && ev.Time > length))
                {
                    problems.Add(new(eat + ".time", lengthOk
                        ? $"event at {F(ev.Time)} s lies outside the clip (0 to {F(length)} s)"
                        : $"event at {F(ev.Time)} s lies outside the clip"));
                }

                if (string.IsNullOrWhiteSpace(ev.Function))
                {
                    problems.Add(new(eat + ".function", "the event needs the name of the operation it calls"));
                }
            }
        }

        var stateNames = new Dictionary<string, int>(StringComparer.Ordinal);
        if (states.Length == 0)
        {
            problems.Add(new("states", "the graph has no states"));
        }

        for (int s = 0; s < states.Length; s++)
        {
            string at = $"states[{s}]";
            var state = states[s];
            if (state == null)
            {
                problems.Add(new(at, "is empty"));
                continue;
            }

            if (state.Name == AnimatorTransition.AnyState)
            {
                problems.Add(new(at + ".name", "\"*\" stands for any state and cannot name one"));
            }

            // Records the name for the default state and transition checks below. A repeated name
            // keeps its first index.
            CheckName(state.Name, at, "state", stateNames, s, problems);
            if (string.IsNullOrEmpty(state.Clip))
            {
                problems.Add(new(at + ".clip", "the state needs a clip"));
            }
            else if (!clipNames.ContainsKey(state.Clip))
            {
                problems.Add(new(at + ".clip", $"no clip named \"{state.Clip}\""));
            }

            if (!float.IsFinite(state.Speed) || state.Speed < 0)
            {
                problems.Add(new(at + ".speed", $"the speed must be 0 or more, not {F(state.Speed)}"));
            }
        }

        if (string.IsNullOrEmpty(defaultState))
        {
            problems.Add(new("defaultState", "the graph needs a default state"));
        }
        else if (!stateNames.ContainsKey(defaultState))
        {
            problems.Add(new("defaultState", $"no state named \"{defaultState}\""));
        }

        // The key is the pair, so "hit" from "*" and "hit" from "Idle" may both exist. In "Idle"
        // both become candidates, and the one listed first is taken.
        var seenTriggers = new Dictionary<(string Trigger, string From), int>();
        var seenExits = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < transitions.Length; i++)
        {
            string at = $"transitions[{i}]";
            var tr = transitions[i];
            if (tr == null)
            {
                problems.Add(new(at, "is empty"));
                continue;
            }

            bool fromAny = tr.From == AnimatorTransition.AnyState;
            if (string.IsNullOrEmpty(tr.From))
            {
                problems.Add(new(at + ".from", "the transition needs a from state (or \"*\")"));
            }
            else if (!fromAny && !stateNames.ContainsKey(tr.From))
            {
                problems.Add(new(at + ".from", $"no state named \"{tr.From}\""));
            }

            if (string.IsNullOrEmpty(tr.To))
            {
                problems.Add(new(at + ".to", "the transition needs a to state"));
            }
            else if (!stateNames.ContainsKey(tr.To))
            {
                problems.Add(new(at + ".to", $"no state named \"{tr.To}\""));
            }

            if (!float.IsFinite(tr.Blend) || tr.Blend < 0)
            {
                problems.Add(new(at + ".blend", $"the blend time must be 0 or more seconds, not {F(tr.Blend)}"));
            }

            // Having both is reported here and having neither in the last branch, so the branches
            // between deal with exactly one kind.
            if (tr.Trigger != null && tr.ExitTime != null)
            {
                problems.Add(new(at, "a transition has either a trigger or an exit time, not both"));
            }
            else if (tr.Trigger != null)
            {
                if (string.IsNullOrWhiteSpace(tr.Trigger))
                {
                    problems.Add(new(at + ".trigger", "the trigger needs a name"));
                }
                else if (tr.From != null && seenTriggers.TryGetValue((tr.Trigger, tr.From), out int first))
                {
                    // The null tests on From avoid recording a transition whose missing start was
                    // already reported above.
                    problems.Add(new(at, $"trigger \"{tr.Trigger}\" from \"{tr.From}\" already has a transition (transitions[{first}])"));
                }
                else if (tr.From != null)
                {
                    seenTriggers[(tr.Trigger, tr.From)] = i;
                }
            }
            else if (tr.ExitTime is float exit)
            {
                // Values above 1 are accepted. A looping clip's time keeps counting over its
                // passes, so 2.5 on a looping 2 s clip leaves the state at 5 s.
                if (!float.IsFinite(exit) || exit < 0)
                {
                    problems.Add(new(at + ".exitTime", $"the exit time must be a fraction of the clip of 0 or more, not {F(exit)}"));
                }

                if (fromAny)
                {
                    problems.Add(new(at + ".from", "an exit transition leaves one state: name it"));
                }
                else if (tr.From != null && seenExits.TryGetValue(tr.From, out int first))
                {
                    problems.Add(new(at, $"state \"{tr.From}\" already has an exit transition (transitions[{first}])"));
                }
                else if (tr.From != null)
                {
                    seenExits[tr.From] = i;
                }
            }
            else
            {
                problems.Add(new(at, "the transition needs a trigger or an exit time"));
            }
        }
    }

    /// <summary>
    /// Checks one name and records it with its index if it is new. The argument at must contain
    /// '[', because the text before it gives the list's name: for "clips[4]" repeating a name first
    /// seen at 1, the message says "first at clips[1]".
    /// </summary>
    private static void CheckName(string name, string at, string what, Dictionary<string, int> seen, int index, List<GraphProblem> problems)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            problems.Add(new(at + ".name", $"the {what} needs a name"));
        }
        else if (seen.TryGetValue(name, out int first))
        {
            problems.Add(new(at + ".name", $"duplicate {what} name \"{name}\" (first at {at[..at.IndexOf('[', StringComparison.Ordinal)]}[{first}])"));
        }
        else
        {
            seen[name] = index;
        }
    }

    /// <summary>
    /// Requires strictly ascending times within the clip. The animator finds the segment by binary
    /// search and divides by the gap between two keys, so unordered times would mislead the search
    /// and equal ones could make the gap zero.
    /// </summary>
    private static void CheckKeys(IReadOnlyList<Keyframe> keys, string at, float length, bool lengthOk, List<GraphProblem> problems)
    {
        // Lower than any finite time, so a first key at 0 s passes.
        float previous = float.NegativeInfinity;
        for (int k = 0; k < keys.Count; k++)
        {
            var key = keys[k];
            string kat = $"{at}[{k}]";
            if (!float.IsFinite(key.Time) || key.Time < 0 || (lengthOk && key.Time > length))
            {
                problems.Add(new(kat, lengthOk
                    ? $"key at {F(key.Time)} s lies outside the clip (0 to {F(length)} s)"
                    : $"key at {F(key.Time)} s lies outside the clip"));
            }
            else if (key.Time <= previous)
            {
                problems.Add(new(kat, $"key at {F(key.Time)} s is not after the key before it ({F(previous)} s)"));
            }

            if (!float.IsFinite(key.Value.X) || !float.IsFinite(key.Value.Y) || !float.IsFinite(key.Value.Z))
            {
                problems.Add(new(kat, "the key's value is not a finite number"));
            }

            if (float.IsFinite(key.Time))
            {
                // Keeps the highest time so far, so a key that steps back does not lower the bar:
                // in a 3 s clip, times 0, 2, 1, 1.5 report both 1 and 1.5. Non-finite times are
                // left out, since comparisons with NaN are false and would hide later faults.
                previous = Math.Max(previous, key.Time);
            }
        }
    }

    /// <summary>
    /// At most three decimals, with a point whatever the machine's culture: 1.5 gives "1.5" and 2
    /// gives "2".
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>One problem found in a graph: the path of the field ("states[3].clip") and what is wrong.</summary>
internal readonly record struct GraphProblem(string Path, string Message);

/// <summary>
/// One part's keys as parallel arrays: times apart from values, so the search for a segment reads
/// only times. A channel without keys has empty arrays, which the animator takes to mean that the
/// clip leaves it at rest.
/// </summary>
internal sealed class CompiledTrack
{
    public CompiledTrack(int part, AnimationTrack src)
    {
        Part = part;
        RotTimes = new float[src.Rotation.Count];
        RotValues = new Quaternion[src.Rotation.Count];
        for (int i = 0; i < RotTimes.Length; i++)
        {
            RotTimes[i] = src.Rotation[i].Time;
            // Euler degrees become quaternions once, at build time, so playback only interpolates
            // between them.
            RotValues[i] = EulerMath.FromEuler(src.Rotation[i].Value);
        }

        PosTimes = new float[src.Position.Count];
        PosValues = new Vector3[src.Position.Count];
        for (int i = 0; i < PosTimes.Length; i++)
        {
            PosTimes[i] = src.Position[i].Time;
            PosValues[i] = src.Position[i].Value;
        }
    }

    /// <summary>
    /// The part's slot in AnimatorGraph.PartPaths.
    /// </summary>
    public int Part { get; }

    public float[] RotTimes { get; }

    public Quaternion[] RotValues { get; }

    public float[] PosTimes { get; }

    public Vector3[] PosValues { get; }
}

/// <summary>
/// EventTimes and EventFunctions run in parallel, sorted by time; each function entry is an index
/// into AnimatorGraph.EventFunctions. The arrays are shared by the animators playing the graph and
/// must not be written to.
/// </summary>
internal sealed record CompiledClip(float Length, bool Loop, bool Smooth, CompiledTrack[] Tracks, float[] EventTimes, int[] EventFunctions)
{
    /// <summary>Every track holds one key at most: the clip is a pose that does not change with time.</summary>
    public bool Still { get; } = Array.TrueForAll(Tracks, t => t.RotTimes.Length <= 1 && t.PosTimes.Length <= 1);
}

/// <summary>
/// Clip indexes ClipData; TriggerTransitions and ExitTransition index TransitionData, with -1 for
/// no exit. TriggerTransitions includes the any-state transitions, so the animator has one list to
/// scan.
/// </summary>
internal sealed record CompiledState(string Name, int Clip, float Speed, int[] TriggerTransitions, int ExitTransition);

/// <summary>
/// Trigger is -1 for an exit transition. The animator uses it as an array index without a test, so
/// exit transitions must stay out of TriggerTransitions.
/// </summary>
internal readonly record struct CompiledTransition(int Trigger, int To, float Blend, float ExitTime);
