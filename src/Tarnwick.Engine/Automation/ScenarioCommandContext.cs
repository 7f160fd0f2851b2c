using System.Globalization;

namespace Tarnwick.Engine.Automation;

/// <summary>
/// One command line of a scenario as its handler sees it: the words, where it stands in the file, and
/// look-ups into the running game. The helpers throw <see cref="ScenarioScriptException"/> when the
/// script is wrong and <see cref="ScenarioCheckException"/> when the game is not as expected.
/// </summary>
public sealed class ScenarioCommandContext
{
    private readonly List<ScenarioToken> _args;
    private readonly string[] _texts;

    internal ScenarioCommandContext(ScenarioRunner runner, int line, string command, List<ScenarioToken> args)
    {
        Runner = runner;
        Line = line;
        Command = command;
        _args = args;
        _texts = new string[args.Count];
        for (int i = 0; i < args.Count; i++)
        {
            _texts[i] = args[i].Text;
        }
    }

    public ScenarioRunner Runner { get; }

    public EngineContext Engine => Runner.Context;

    public string FileName => Runner.FileName;

    /// <summary>The line number in the file (from 1).</summary>
    public int Line { get; }

    /// <summary>The command's name ("frames", "expect pref").</summary>
    public string Command { get; }

    /// <summary>The words after the command's name.</summary>
    public IReadOnlyList<string> Args => _texts;

    /// <summary>"FILE:LINE", as messages begin.</summary>
    public string Where => string.Create(CultureInfo.InvariantCulture, $"{FileName}:{Line}");

    /// <summary>Whatever a command worked out while the script was read, for its run to use.</summary>
    public object? State { get; set; }

    public string Arg(int index) => _texts[index];

    /// <summary>True when the word was written in double quotes (then it is always a text).</summary>
    public bool IsQuoted(int index) => _args[index].Quoted;

    public int IntArg(int index)
    {
        if (!LiveLookup.TryConvert(_texts[index], IsQuoted(index), typeof(int), out var v))
        {
            throw new ScenarioScriptException($"bad number '{_texts[index]}' for {Command}: a whole number is needed");
        }

        return (int)v!;
    }

    public float FloatArg(int index)
    {
        if (!LiveLookup.TryConvert(_texts[index], IsQuoted(index), typeof(float), out var v))
        {
            throw new ScenarioScriptException($"bad number '{_texts[index]}' for {Command}");
        }

        return (float)v!;
    }

    public double DoubleArg(int index)
    {
        if (!LiveLookup.TryConvert(_texts[index], IsQuoted(index), typeof(double), out var v))
        {
            throw new ScenarioScriptException($"bad number '{_texts[index]}' for {Command}");
        }

        return (double)v!;
    }

    public bool BoolArg(int index)
    {
        if (IsQuoted(index) || !LiveLookup.TryParseBool(_texts[index], out bool b))
        {
            throw new ScenarioScriptException($"bad value '{_texts[index]}' for {Command}: true or false is needed");
        }

        return b;
    }

    /// <summary>The object at a path (active scene first, then the objects that survive scene loads).</summary>
    public GameObject FindObject(string path) =>
        LiveLookup.FindObject(Engine, path) ?? throw new ScenarioScriptException($"unknown path '{path}': no object there in scene '{Engine.Scenes.Active.Name}' or among the objects that survive scene loads");

    /// <summary>A component type (or a registered static type) by its short name.</summary>
    public Type FindType(string name) =>
        Runner.Commands.TryFindType(name, out var type) ? type : throw new ScenarioScriptException($"unknown type '{name}'");

    /// <summary>The live component of a type: the one the run keeps on its context (its <c>instance</c>) when set, else the first in the loaded scenes.</summary>
    public Component FindLiveComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return LiveLookup.FindLive(Engine, type) ?? throw new ScenarioCheckException($"expected a live {type.Name}, found none in scene '{Engine.Scenes.Active.Name}' or among the objects that survive scene loads");
    }

    /// <summary>True when the target names TYPE.FIELD (a "." before any "/", and a known type before the "."), not a path.</summary>
    public bool IsFieldTarget(string target) => Runner.Commands.IsFieldTarget(target);

    /// <summary>The value of TYPE.FIELD (further ".NAME" steps read members of that value).</summary>
    public object? ReadField(string typeDotField)
    {
        var path = MemberPath.Resolve(typeDotField, Runner.Commands);
        return path.Read(this);
    }

    /// <summary>The object a TARGET names: a path, or a TYPE.FIELD holding an object, a component or a widget.</summary>
    public GameObject FindTargetObject(string target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!IsFieldTarget(target))
        {
            return FindObject(target);
        }

        return ReadField(target) switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            null => throw new ScenarioCheckException($"expected {target} to hold an object, found null"),
            var other => throw new ScenarioScriptException($"{target} holds a {other.GetType().Name}, not an object or a component"),
        };
    }
}
