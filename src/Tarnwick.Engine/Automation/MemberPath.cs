/*
 * Turns a dotted script path such as TYPE.list[2].FIELD into a chain of members, and later walks
 * that chain through the running game. Resolve works on types alone and throws
 * ScenarioScriptException when the path does not fit them. Owner and Read then fetch the objects,
 * and a missing component, a null on the way or an entry past the end of a list throws
 * ScenarioCheckException. A resolved path holds no game objects, so it can be read again and looks
 * them up afresh each time.
 */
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

    /// <summary>
    /// Holds at least one member, which Last relies on. A segment like list[2] takes two places:
    /// the list, then its entry.
    /// </summary>
    public MemberRef[] Members { get; }

    public MemberRef Last => Members[^1];

    public static MemberPath Resolve(string text, ScenarioCommandTable types)
    {
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        // Covers a missing dot (-1), an empty type name (0) and nothing after the dot.
        if (dot <= 0 || dot == text.Length - 1)
        {
            throw new ScenarioScriptException($"'{text}' is not TYPE.FIELD");
        }

        if (!types.TryFindType(text[..dot], out var type))
        {
            throw new ScenarioScriptException($"unknown type '{text[..dot]}'");
        }

        var names = text[(dot + 1)..].Split('.');
        var members = new List<MemberRef>(names.Length);
        Type current = type;
        foreach (var segment in names)
        {
            // "enemies[2]" names entry 2 of the list held by the member "enemies".
            string name = segment;
            int index = -1;
            int open = segment.IndexOf('[', StringComparison.Ordinal);
            if (open > 0 && segment.EndsWith(']'))
            {
                name = segment[..open];
                // NumberStyles.None admits digits only, so a sign or a space is refused and -1
                // stays free to mean that no entry was asked for.
                if (!int.TryParse(segment[(open + 1)..^1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index))
                {
                    throw new ScenarioScriptException($"'{segment}' is not FIELD[NUMBER]");
                }
            }

            // Two dots in a row, as in A..B, leave an empty segment.
            if (name.Length == 0)
            {
                throw new ScenarioScriptException($"'{text}' is not TYPE.FIELD");
            }

            var member = MemberRef.Find(current, name)
                ?? throw new ScenarioScriptException($"unknown field: {current.Name} has no public field or property '{name}'");
            members.Add(member);
            // The next segment is looked up on the declared type, not the value's runtime type, so
            // a member that only a subclass has is not found.
            current = member.ValueType;
            if (index >= 0)
            {
                var entry = MemberRef.Entry(current, index)
                    ?? throw new ScenarioScriptException($"{name} is not a list: '{segment}' cannot take an entry");
                members.Add(entry);
                current = entry.ValueType;
            }
        }

        return new MemberPath(text, type, members.ToArray());
    }

    /// <summary>The object the last member belongs to (null for a static member).</summary>
    public object? Owner(ScenarioCommandContext ctx)
    {
        // A path that starts with a static member can be read with no live component.
        object? owner = Members[0].IsStatic ? null : ctx.FindLiveComponent(Type);
        for (int i = 0; i < Members.Length - 1; i++)
        {
            owner = Members[i].Get(owner);
            if (owner == null)
            {
                throw new ScenarioCheckException($"expected {Type.Name}.{string.Join('.', Members[..(i + 1)].Select(m => m.Name))} to hold a value, found null");
            }

            // The null check comes first, so a null on the way fails even when the next member is
            // static and needs no owner.
            if (Members[i + 1].IsStatic)
            {
                owner = null;
            }
        }

        return owner;
    }

    /// <summary>
    /// The last member's own value may be null; only the steps before it must hold something.
    /// </summary>
    public object? Read(ScenarioCommandContext ctx) => Last.Get(Owner(ctx));
}
