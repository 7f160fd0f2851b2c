namespace Tarnwick.Engine.Automation;

/// <summary>
/// The commands, start hooks and static types the scripts of one engine context know. Every context has
/// its own (<see cref="EngineContext.ScenarioCommands"/>), made with the built-in commands; a game layer
/// adds its own when it sets the context up. Two games in one process (parallel tests, a check beside a
/// run) never see each other's registrations.
/// </summary>
public sealed class ScenarioCommandTable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, ScenarioCommand> _commands = new(StringComparer.Ordinal);
    private readonly HashSet<string> _builtIns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _staticTypes = new(StringComparer.Ordinal);
    private readonly List<Action<ScenarioRunner>> _startHooks = new();

    public ScenarioCommandTable()
    {
        BuiltInCommands.RegisterAll((name, min, max, handler, validate) => _commands[name] = new ScenarioCommand(name, min, max, handler, validate));
        _builtIns.UnionWith(_commands.Keys);
    }

    /// <summary>Every command name, built-in and added, in ordinal order.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (_gate)
            {
                var names = new List<string>(_commands.Keys);
                names.Sort(StringComparer.Ordinal);
                return names;
            }
        }
    }

    /// <summary>
    /// Adds a command (a game layer's "aim", "fire" …). A handler may ask for frames to pass before the
    /// next command. Registering a name again replaces it; built-in commands cannot be replaced.
    /// </summary>
    public void Register(string name, int minArgs, int maxArgs, Func<ScenarioCommandContext, ScenarioStep> handler, Action<ScenarioCommandContext>? validate = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(handler);
        var words = name.Split(' ');
        if (words.Length > 2 || Array.Exists(words, w => w.Length == 0 || w.Contains('"', StringComparison.Ordinal) || w.Contains('#', StringComparison.Ordinal)))
        {
            throw new ArgumentException($"'{name}' is not a command name: one word, or two separated by one space", nameof(name));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(minArgs);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxArgs, minArgs);
        lock (_gate)
        {
            if (_builtIns.Contains(name))
            {
                throw new ArgumentException($"'{name}' is a built-in command", nameof(name));
            }

            _commands[name] = new ScenarioCommand(name, minArgs, maxArgs, handler, validate);
        }
    }

    /// <summary>Adds a step run once when a script begins, before its first command (to note where a record stands).</summary>
    public void RegisterStartHook(Action<ScenarioRunner> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (_gate)
        {
            if (!_startHooks.Contains(hook))
            {
                _startHooks.Add(hook);
            }
        }
    }

    /// <summary>Makes a class that is not a component (GameData) known to scripts by its short name, for its static fields.</summary>
    public void RegisterStaticType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (_gate)
        {
            _staticTypes[type.Name] = type;
        }
    }

    /// <summary>A component type or a registered static type by its short name.</summary>
    public bool TryFindType(string name, out Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ComponentTypes.TryFind(name, out type))
        {
            return true;
        }

        lock (_gate)
        {
            return _staticTypes.TryGetValue(name, out type!);
        }
    }

    /// <summary>True when the target names TYPE.FIELD (a "." before any "/", and a known type before the "."), not a path.</summary>
    public bool IsFieldTarget(string target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int dot = target.IndexOf('.', StringComparison.Ordinal);
        int slash = target.IndexOf('/', StringComparison.Ordinal);
        return dot > 0 && (slash < 0 || dot < slash) && TryFindType(target[..dot], out _);
    }

    internal Action<ScenarioRunner>[] StartHooks()
    {
        lock (_gate)
        {
            return _startHooks.ToArray();
        }
    }

    /// <summary>The command a line starts with (two words before one); else why not, naming the whole unknown form of a family such as "expect WORD".</summary>
    internal bool TryFind(List<ScenarioToken> words, out ScenarioCommand command, out int nameWords, out string? problem)
    {
        string first = words[0].Text;
        lock (_gate)
        {
            if (words.Count > 1 && !words[0].Quoted && _commands.TryGetValue(first + " " + words[1].Text, out command!))
            {
                nameWords = 2;
                problem = null;
                return true;
            }

            if (!words[0].Quoted && _commands.TryGetValue(first, out command!))
            {
                nameWords = 1;
                problem = null;
                return true;
            }

            string prefix = first + " ";
            bool family = false;
            foreach (var key in _commands.Keys)
            {
                family |= key.StartsWith(prefix, StringComparison.Ordinal);
            }

            command = null!;
            nameWords = 0;
            problem = family && words.Count > 1 ? $"unknown command '{first} {words[1].Text}'" : $"unknown command '{first}'";
            return false;
        }
    }
}
