namespace Tarnwick.Engine.Automation;

/// <summary>TYPE.FIELD (optionally .FIELD …) resolved against the types once; read against the live game.</summary>
internal sealed class MemberPath
{
    private MemberPath(string text, Type type, MemberRef[] members)
    {
        Text = text;
        Type = type;
        Members = members;
    }

    public string Text { get; }

    public Type Type { get; }

    public MemberRef[] Members { get; }

    public MemberRef Last => Members[^1];

    public static MemberPath Resolve(string text)
    {
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot == text.Length - 1)
        {
            throw new ScenarioScriptException($"'{text}' is not TYPE.FIELD");
        }

        if (!ScenarioRunner.TryFindType(text[..dot], out var type))
        {
            throw new ScenarioScriptException($"unknown type '{text[..dot]}'");
        }

        var names = text[(dot + 1)..].Split('.');
        var members = new MemberRef[names.Length];
        Type current = type;
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i].Length == 0)
            {
                throw new ScenarioScriptException($"'{text}' is not TYPE.FIELD");
            }

            members[i] = MemberRef.Find(current, names[i])
                ?? throw new ScenarioScriptException($"unknown field: {current.Name} has no public field or property '{names[i]}'");
            current = members[i].ValueType;
        }

        return new MemberPath(text, type, members);
    }

    /// <summary>The object the last member belongs to (null for a static member).</summary>
    public object? Owner(ScenarioCommandContext ctx)
    {
        object? owner = Members[0].IsStatic ? null : ctx.FindLiveComponent(Type);
        for (int i = 0; i < Members.Length - 1; i++)
        {
            owner = Members[i].Get(owner);
            if (owner == null)
            {
                throw new ScenarioCheckException($"expected {Type.Name}.{string.Join('.', Members[..(i + 1)].Select(m => m.Name))} to hold a value, found null");
            }

            if (Members[i + 1].IsStatic)
            {
                owner = null;
            }
        }

        return owner;
    }

    public object? Read(ScenarioCommandContext ctx) => Last.Get(Owner(ctx));
}
