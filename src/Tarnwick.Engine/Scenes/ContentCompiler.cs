/*
 * Turns a parsed JSON tree into the plans that ContentBuilder later builds from; no scene object
 * is made here. CompileScene or CompilePrefab walks the tree through CompileObject, which calls
 * itself for children and hands components and overrides to FillFields and CompileValue. Faults
 * are added to Problems and the walk goes on, so one pass can report many of them. References and
 * bindings are only queued on the way, because they may name objects written further down, and
 * RunChecks looks them up once the tree is complete. CompileScene and CompilePrefab do not reset
 * the queues or the object count, so take a new compiler for each file.
 */
using System.Globalization;
using System.Numerics;

namespace Tarnwick.Engine.Content;

/// <summary>
/// Compiles one content file's JSON into plans, checking everything that does not depend on the running
/// game: component types, fields, value types, enum names, object paths, prefab names and bindings.
/// </summary>
internal sealed partial class ContentCompiler
{
    /// <summary>
    /// These two lists only fill the "unknown key" message. The switch in CompileObject decides
    /// what is accepted, so a key added there must be added here as well.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] InstanceKeys = ["prefab", "name", "tag", "layer", "active", "position", "rotation", "scale", "overrides", "children"];

    private readonly ContentLibrary? _library;
    /// <summary>
    /// Stamped into each Where as it is made, so a problem found later by RunChecks still names the
    /// file that was current when its value was compiled.
    /// </summary>
    private string _file;
    private readonly bool _inPrefab;
    /// <summary>
    /// References waiting for RunChecks. Anchor is the object a "./" path starts from; null means
    /// the path starts at the scene's roots.
    /// </summary>
    private readonly List<(RefPlan Ref, ObjectPlan? Anchor)> _refs = new();
    /// <summary>
    /// Bindings waiting for RunChecks, each with the places of its component and operation names,
    /// so that a wrong name is reported on its own line.
    /// </summary>
    private readonly List<(RefPlan Target, string Component, Where ComponentWhere, string Operation, Where OperationWhere)> _bindings = new();
    /// <summary>
    /// Prefabs whose problems have already been merged into this file's list, so placing one many
    /// times merges them once.
    /// </summary>
    private readonly List<PrefabPlan> _usedPrefabs = new();
    private readonly Dictionary<(string, string), string> _fieldNames = new();
    /// <summary>
    /// Keyed by the boxed value, whose Equals also compares the type: an int 1 and a float 1 get
    /// separate constants, and a setter receives the exact type it expects.
    /// </summary>
    private readonly Dictionary<object, ConstantPlan> _constants = new();
    /// <summary>
    /// The scene plan's own root list, not a copy. It stays null while a prefab compiles, where
    /// paths from the scene's roots are refused.
    /// </summary>
    private List<ObjectPlan>? _sceneRoots;
    /// <summary>
    /// Objects the plans will build: one for each plain object, and for a prefab instance the whole
    /// count of the prefab's tree. Children added to an instance count themselves.
    /// </summary>
    private int _objects;

    /// <summary>
    /// Problems are written straight into the caller's list. CompileScene and CompilePrefab sort
    /// plan.Problems, so the sorting reaches these entries only if the caller passes that same
    /// list.
    /// </summary>
    public ContentCompiler(ContentLibrary? library, string file, bool inPrefab, List<string> problems)
    {
        _library = library;
        _file = file;
        _inPrefab = inPrefab;
        Problems = problems;
    }

    public List<string> Problems { get; }

    public int ObjectCount => _objects;

    /// <summary>
    /// Gives a readable name for messages by cutting the arity mark and naming the arguments
    /// recursively: a list of int has the Name "List`1" and comes out as "List&lt;Int32&gt;".
    /// </summary>
    public static string TypeName(Type t)
    {
        if (!t.IsGenericType)
        {
            return t.Name;
        }

        var name = t.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        var args = t.GetGenericArguments();
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            parts[i] = TypeName(args[i]);
        }

        return $"{(tick > 0 ? name[..tick] : name)}<{string.Join(", ", parts)}>";
    }

    // ---------------------------------------------------------------- scenes and prefabs

    public void CompileScene(JsonNode root, ScenePlan plan)
    {
        // Nothing can be compiled from another kind of root, so this one problem is the whole
        // result and the plan stays as it was.
        if (root.Kind != JsonKind.Object)
        {
            Error(root.Line, string.Empty, string.Empty, $"a scene file holds an object, found {root.KindName}");
            return;
        }

        // Holds the live list, which the "objects" case fills below, so RunChecks sees the roots
        // in full whatever order the keys are written in.
        _sceneRoots = plan.Roots;
        foreach (var m in root.Members)
        {
            switch (m.Key)
            {
                case "name":
                    if (m.Value.Kind != JsonKind.String)
                    {
                        Error(m.Value.Line, string.Empty, "name", $"expected a string, found {m.Value.KindName}");
                    }
                    else if (m.Value.Text != plan.Name)
                    {
                        // The name is compared and never stored: the plan keeps the name it came
                        // with.
                        Error(m.Value.Line, string.Empty, "name", $"the scene is called \"{m.Value.Text}\" but its file says \"{plan.Name}\"");
                    }

                    break;
                case "render":
                    CompileRender(m.Value, plan.Render);
                    break;
                case "objects":
                    if (m.Value.Kind != JsonKind.Array)
                    {
                        Error(m.Value.Line, string.Empty, "objects", $"expected an array of objects, found {m.Value.KindName}");
                        break;
                    }

                    foreach (var item in m.Value.Items)
                    {
                        if (item.Kind == JsonKind.Object && item.Has("include"))
                        {
                            CompileInclude(item, plan.Roots);
                            continue;
                        }

                        // The null anchor stays null for the objects below when this is a scene,
                        // which is what makes a "./" reference outside an override a problem
                        // there.
                        var obj = CompileObject(item, string.Empty, null);
                        if (obj != null)
                        {
                            plan.Roots.Add(obj);
                        }
                    }

                    break;
                default:
                    Error(m.Line, string.Empty, string.Empty, $"unknown key \"{m.Key}\" (a scene has name, render and objects)");
                    break;
            }
        }

        // Runs after the loop because a reference may name a root written later. It appends its
        // problems at the end of the list, so the sort has to follow it.
        RunChecks();
        SortByPlace(plan.Problems);
        plan.ObjectCount = _objects;
    }

    /// <summary>
    /// Compiles the single "root" object of a prefab. A "name" key is allowed but its value is not
    /// looked at.
    /// </summary>
    public void CompilePrefab(JsonNode root, PrefabPlan plan)
    {
        if (root.Kind != JsonKind.Object)
        {
            Error(root.Line, string.Empty, string.Empty, $"a prefab file holds an object, found {root.KindName}");
            return;
        }

        foreach (var m in root.Members)
        {
            if (m.Key == "root")
            {
                plan.Root = CompileObject(m.Value, string.Empty, null);
            }
            else if (m.Key != "name")
            {
                Error(m.Line, string.Empty, string.Empty, $"unknown key \"{m.Key}\" (a prefab has name and root)");
            }
        }

        // Root is also null when the key was there but failed to compile. That has been reported
        // already, so only a missing key adds this message.
        if (plan.Root == null && !root.Has("root"))
        {
            Error(root.Line, string.Empty, string.Empty, "a prefab file needs a \"root\" object");
        }

        RunChecks();
        SortByPlace(plan.Problems);
    }

    /// <summary>Orders problems by file, then line (a stable sort: problems on one line keep their order).</summary>
    private static void SortByPlace(List<string> problems)
    {
        // Reads the place back from the front of a formatted problem: "a.json:12: text" gives
        // ("a.json", 12). It depends on the file and line coming first, split by colons, so a
        // change to that format must be made here too.
        static (string File, int Line) Place(string p)
        {
            int colon = p.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                return (p, 0);
            }

            int next = p.IndexOf(':', colon + 1);
            int line = next > colon && int.TryParse(p.AsSpan(colon + 1, next - colon - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var l) ? l : 0;
            return (p[..colon], line);
        }

        var sorted = problems.OrderBy(p => Place(p).File, StringComparer.Ordinal).ThenBy(p => Place(p).Line).ToList();
        // The ToList above has to finish first: the query is lazy and would otherwise read the
        // list after it was emptied.
        problems.Clear();
        problems.AddRange(sorted);
    }

    /// <summary>
    /// Each key maps to a value type and a setter. The setter casts the boxed value back, so the
    /// two types in a row must match, or the cast throws when BuildScene applies it. Keys left out
    /// add nothing, and the scene's own render settings stay.
    /// </summary>
    private void CompileRender(JsonNode node, List<RenderAssign> render)
    {
        if (node.Kind != JsonKind.Object)
        {
            Error(node.Line, string.Empty, "render", $"expected an object, found {node.KindName}");
            return;
        }

        foreach (var m in node.Members)
        {
            (Type Type, Action<RenderSettings, object> Apply)? slot = m.Key switch
            {
                "fog" => (typeof(bool), static (r, v) => r.Fog = (bool)v),
                "fogStart" => (typeof(float), static (r, v) => r.FogStartDistance = (float)v),
                "fogEnd" => (typeof(float), static (r, v) => r.FogEndDistance = (float)v),
                "fogColor" => (typeof(Color), static (r, v) => r.FogColor = (Color)v),
                "skyTop" => (typeof(Color), static (r, v) => r.SkyTop = (Color)v),
                "skyHorizon" => (typeof(Color), static (r, v) => r.SkyHorizon = (Color)v),
                "ambient" => (typeof(Color), static (r, v) => r.Ambient = (Color)v),
                "sunColor" => (typeof(Color), static (r, v) => r.SunColor = (Color)v),
                "sunDirection" => (typeof(Vector3), static (r, v) => r.SunDirection = Vector3.Normalize((Vector3)v)),
                _ => null,
            };
            if (slot == null)
            {
                Error(m.Line, string.Empty, "render", $"unknown key \"{m.Key}\" (render has fog, fogStart, fogEnd, fogColor, skyTop, skyHorizon, ambient, sunColor, sunDirection)");
                continue;
            }

            // A value that failed has already been reported and gives null here, so it is skipped
            // without a second message.
            if (CompileValue(slot.Value.Type, m.Value, string.Empty, "render." + m.Key, null) is ConstantPlan { Value: { } v })
            {
                // The setter normalizes the direction, and a zero vector divided by its length
                // gives NaN. The limit is on the squared length, so anything shorter than about
                // 0.000001 is refused.
                if (v is Vector3 dir && dir.LengthSquared() < 1e-12f)
                {
                    Error(m.Value.Line, string.Empty, "render." + m.Key, "the sun direction cannot be zero");
                    continue;
                }

                render.Add(new RenderAssign(slot.Value.Apply, v));
            }
        }
    }

    /// <summary>Compiles an object or prefab instance; <paramref name="anchor"/> is what "./" paths start from (null: none yet).</summary>
    private ObjectPlan? CompileObject(JsonNode node, string parentPath, ObjectPlan? anchor)
    {
        if (node.Kind != JsonKind.Object)
        {
            Error(node.Line, parentPath, string.Empty, $"expected an object, found {node.KindName}");
            return null;
        }

        var plan = new ObjectPlan();
        // The root of a prefab becomes the anchor and is passed down unchanged, so "./" means the
        // prefab's root at whatever depth it is written.
        if (_inPrefab && anchor == null)
        {
            anchor = plan;
        }

        // Prefab and name are read ahead of the loop because the path in each message needs the
        // name, wherever the file puts those keys.
        var prefabNode = node.Get("prefab");
        // Takes the written name, else the prefab's name, else "GameObject". For an instance the
        // prefab name only serves until the prefab is found; its root's name then replaces it.
        string nameForPath = node.Get("name") is { Kind: JsonKind.String } n ? n.Text!
            : prefabNode is { Kind: JsonKind.String } ? prefabNode.Text! : "GameObject";
        if (prefabNode != null)
        {
            if (prefabNode.Kind != JsonKind.String)
            {
                Error(prefabNode.Line, parentPath, "prefab", $"expected a prefab name, found {prefabNode.KindName}");
                return null;
            }

            var prefab = UsePrefab(prefabNode.Text!, prefabNode.Line, Join(parentPath, nameForPath));
            // Without a prefab root there is nothing to place or override. The whole instance is
            // dropped, and its children and overrides are not checked.
            if (prefab?.Root == null)
            {
                return null;
            }

            plan.Prefab = prefab;
            if (!node.Has("name"))
            {
                nameForPath = prefab.Root.Name;
            }

            // Tells ContentBuilder where "./" starts in the overrides: at the instance in a scene,
            // at the enclosing prefab's root in a prefab. It must agree with the anchor given to
            // CompileOverrides at the end of this method.
            plan.OverridesAnchorSelf = !_inPrefab;
            _objects += prefab.Root.CountObjects();
        }
        else
        {
            _objects++;
        }

        plan.Name = nameForPath;
        var path = Join(parentPath, nameForPath);
        var keys = prefabNode != null ? InstanceKeys : ObjectKeys;
        JsonNode? overrides = null;
        foreach (var m in node.Members)
        {
            var v = m.Value;
            switch (m.Key)
            {
                // Dealt with above; the case only keeps the key from being reported as unknown.
                case "prefab":
                    break;
                case "name":
                    if (v.Kind != JsonKind.String)
                    {
                        Error(v.Line, path, "name", $"expected a string, found {v.KindName}");
                    }

                    break;
                case "tag":
                    // The Has flags matter for prefab instances: ContentBuilder copies a value
                    // over the prefab's own only when its flag is set. An instance without "tag"
                    // therefore keeps the tag of the prefab's root.
                    if (Text(v, path, "tag") is { } tag)
                    {
                        plan.Tag = tag;
                        plan.HasTag = true;
                    }

                    break;
                case "layer":
                    if (Constant<int>(v, path, "layer") is { } layer)
                    {
                        plan.Layer = layer;
                        plan.HasLayer = true;
                    }

                    break;
                case "active":
                    if (Constant<bool>(v, path, "active") is { } active)
                    {
                        plan.Active = active;
                        plan.HasActive = true;
                    }

                    break;
                case "position":
                    if (Constant<Vector3>(v, path, "position") is { } pos)
                    {
                        plan.Position = pos;
                        plan.HasPosition = true;
                    }

                    break;
                case "rotation":
                    if (Constant<Quaternion>(v, path, "rotation") is { } rot)
                    {
                        plan.Rotation = rot;
                        plan.HasRotation = true;
                    }

                    break;
                case "scale":
                    // A single number scales all three axes: 2 means (2, 2, 2).
                    var scale = v.Kind == JsonKind.Number ? new Vector3((float)v.Number) : Constant<Vector3>(v, path, "scale");
                    if (scale is { } s)
                    {
                        plan.Scale = s;
                        plan.HasScale = true;
                    }

                    break;
                // On a prefab instance the guard fails and "components" falls to the unknown-key
                // message; an instance changes components through "overrides". The guard on
                // "overrides" does the same for plain objects.
                case "components" when prefabNode == null:
                    CompileComponents(v, plan, path, anchor);
                    break;
                case "overrides" when prefabNode != null:
                    // Kept until the loop ends, so that the instance plan is complete, added
                    // children included, when CompileOverrides looks up its paths.
                    overrides = v;
                    break;
                case "children":
                    if (v.Kind != JsonKind.Array)
                    {
                        Error(v.Line, path, "children", $"expected an array of objects, found {v.KindName}");
                        break;
                    }

                    foreach (var item in v.Items)
                    {
                        // A child that fails is left out and its siblings are still compiled, so
                        // their problems show in the same pass.
                        var child = CompileObject(item, path, anchor);
                        if (child != null)
                        {
                            plan.Children.Add(child);
                        }
                    }

                    break;
                default:
                    Error(m.Line, path, string.Empty, $"unknown key \"{m.Key}\" ({(prefabNode != null ? "a prefab instance" : "an object")} has {string.Join(", ", keys)})");
                    break;
            }
        }

        if (overrides != null)
        {
            // In a scene the instance itself is the anchor, the one case where a scene file may
            // use "./". In a prefab it is the root of the prefab being compiled.
            CompileOverrides(overrides, plan, path, _inPrefab ? anchor : plan);
        }

        return plan;
    }

    /// <summary>
    /// Finds the plan of a named prefab, or reports why it cannot be used and gives null. The first
    /// use also copies the prefab's own problems into this file's list, so a scene that places a
    /// broken prefab counts as broken too.
    /// </summary>
    private PrefabPlan? UsePrefab(string name, int line, string path)
    {
        if (_library == null)
        {
            Error(line, path, "prefab", "prefabs belong in scenes and prefabs");
            return null;
        }

        var prefab = _library.PlanPrefab(name, out var cycle);
        if (cycle != null)
        {
            Error(line, path, "prefab", $"prefab cycle: {cycle}");
            return null;
        }

        if (prefab == null)
        {
            Error(line, path, "prefab", $"unknown prefab \"{name}\"");
            return null;
        }

        if (!_usedPrefabs.Contains(prefab))
        {
            _usedPrefabs.Add(prefab);
            foreach (var p in prefab.Problems)
            {
                // Two prefabs that both contain a third broken one carry the same problem text,
                // which must be listed once.
                if (!Problems.Contains(p))
                {
                    Problems.Add(p);
                }
            }
        }

        return prefab;
    }

    /// <summary>
    /// Takes two forms: an object keyed by type name, or an array whose entries name their type, as
    /// in {"type": "VideoPlayer"}. The array form can hold several components of one type.
    /// </summary>
    private void CompileComponents(JsonNode node, ObjectPlan plan, string path, ObjectPlan? anchor)
    {
        if (node.Kind == JsonKind.Object)
        {
            foreach (var m in node.Members)
            {
                CompileComponent(m.Key, m.Line, m.Value, false, plan, path, anchor);
            }
        }
        else if (node.Kind == JsonKind.Array)
        {
            foreach (var item in node.Items)
            {
                if (item.Kind != JsonKind.Object || item.Get("type") is not { Kind: JsonKind.String } type)
                {
                    Error(item.Line, path, "components", "each entry of a component list is an object with a \"type\"");
                    continue;
                }

                CompileComponent(type.Text!, type.Line, item, true, plan, path, anchor);
            }
        }
        else
        {
            Error(node.Line, path, "components", $"expected an object or an array, found {node.KindName}");
        }
    }

    /// <summary>
    /// Compiles one component. skipType is true for the array form, where "type" stands among the
    /// fields and must not be looked up as one.
    /// </summary>
    private void CompileComponent(string typeName, int line, JsonNode fields, bool skipType, ObjectPlan plan, string path, ObjectPlan? anchor)
    {
        if (!ComponentTypes.TryFind(typeName, out var type))
        {
            Error(line, path, typeName, $"unknown component type \"{typeName}\"");
            return;
        }

        var members = ContentMembers.Of(type);
        if (!members.CanCreate)
        {
            Error(line, path, typeName, $"{typeName} cannot be created from content (it needs a public constructor without arguments)");
            return;
        }

        // Keeps the line of the type name, the place for problems that belong to no written field,
        // such as a value the content left out.
        var cp = new ComponentPlan(members) { At = new Where(_file, line, path, typeName) };
        FillFields(members, fields, path, typeName, anchor, cp.Fields, skipType);
        // Added even when some of its fields failed, so references to the component do not raise a
        // second, misleading problem. The order counts: ContentBuilder.SetFields pairs plans with
        // built components by index.
        plan.Components.Add(cp);
    }

    /// <summary>
    /// Reads two levels of keys, an object path within the instance and then a component type, and
    /// makes one OverridePlan for each pair. An override changes a component the target has; it
    /// cannot add one.
    /// </summary>
    private void CompileOverrides(JsonNode node, ObjectPlan instance, string path, ObjectPlan? anchor)
    {
        if (node.Kind != JsonKind.Object)
        {
            Error(node.Line, path, "overrides", $"expected an object keyed by paths, found {node.KindName}");
            return;
        }

        foreach (var target in node.Members)
        {
            // Only for messages: the instance "Hud/Shop" with the key "Panel" gives
            // "Hud/Shop/Panel", and an empty key leaves the instance's own path.
            var targetPath = Join(path, target.Key);
            var targetPlan = instance.FindPath(target.Key);
            if (targetPlan == null)
            {
                Error(target.Line, path, "overrides", $"prefab {instance.Prefab!.Name} has no object at \"{target.Key}\"");
                continue;
            }

            if (target.Value.Kind != JsonKind.Object)
            {
                Error(target.Value.Line, targetPath, "overrides", $"expected an object keyed by component types, found {target.Value.KindName}");
                continue;
            }

            foreach (var comp in target.Value.Members)
            {
                if (!ComponentTypes.TryFind(comp.Key, out var type))
                {
                    Error(comp.Line, targetPath, comp.Key, $"unknown component type \"{comp.Key}\"");
                    continue;
                }

                if (!targetPlan.HasComponent(type))
                {
                    Error(comp.Line, targetPath, comp.Key, $"{targetPlan.Name} has no {comp.Key} to override");
                    continue;
                }

                var ov = new OverridePlan(target.Key, type);
                FillFields(ContentMembers.Of(type), comp.Value, targetPath, comp.Key, anchor, ov.Fields, false);
                // The order written is kept. ContentBuilder applies overrides one after another,
                // so the last one to set a field wins.
                instance.Overrides.Add(ov);
            }
        }
    }

    // ---------------------------------------------------------------- values

    private void FillFields(ContentMembers members, JsonNode node, string path, string prefix, ObjectPlan? anchor, List<FieldAssign> into, bool skipType)
    {
        if (node.Kind != JsonKind.Object)
        {
            Error(node.Line, path, prefix, $"expected an object of fields, found {node.KindName}");
            return;
        }

        foreach (var m in node.Members)
        {
            // In the array form this key has already chosen the component.
            if (skipType && m.Key == "type")
            {
                continue;
            }

            var setter = members.Find(m.Key);
            if (setter == null)
            {
                Error(m.Line, path, prefix.Length == 0 ? m.Key : prefix + "." + m.Key, $"{TypeName(members.Type)} has no field or property \"{m.Key}\"");
                continue;
            }

            // Uses the setter's name and not the key as written, so labels show the member's real
            // name.
            var field = FieldName(prefix, setter.Name);
            var value = CompileValue(setter.Type, m.Value, path, field, anchor);
            // Null means the value was reported already. Only that field is dropped; the others
            // still compile. A JSON null that the type accepts is a ConstantPlan and is kept.
            if (value != null)
            {
                into.Add(new FieldAssign(setter, value, new Where(_file, m.Value.Line, path, field)));
            }
        }
    }

    /// <summary>
    /// Null means there is no usable value, so the caller leaves both the plan's member and its Has
    /// flag alone. No anchor is needed, since such values hold no references.
    /// </summary>
    private T? Constant<T>(JsonNode node, string path, string field)
        where T : struct =>
        CompileValue(typeof(T), node, path, field, null) is ConstantPlan { Value: T v } ? v : null;

    private string? Text(JsonNode node, string path, string field) =>
        CompileValue(typeof(string), node, path, field, null) is ConstantPlan { Value: string s } ? s : null;

    /// <summary>Compiles a value for a member of <paramref name="type"/>; on a problem it reports and gives null.</summary>
    public ValuePlan? CompileValue(Type type, JsonNode n, string path, string field, ObjectPlan? anchor)
    {
        var shape = TypeShape.Of(type);
        var where = new Where(_file, n.Line, path, field);
        // Handled before the kinds, so none of the cases below has to expect a JSON null.
        if (n.Kind == JsonKind.Null)
        {
            return shape.AcceptsNull ? ConstantPlan.Null : Wrong(where, $"null is not a value for {TypeName(type)}");
        }

        type = shape.Type;
        // The simple kinds return from this first switch. References, lists and plain objects fall
        // through to the asset test, which must come before their own handling.
        switch (shape.Kind)
        {
            case ShapeKind.Bool:
                return n.Kind switch
                {
                    JsonKind.True => ConstantPlan.True,
                    JsonKind.False => ConstantPlan.False,
                    _ => Expected(where, "true or false", type, n),
                };
            case ShapeKind.String:
                return n.Kind == JsonKind.String ? Shared(n.Text!) : Expected(where, "a string", type, n);
            case ShapeKind.Enum:
                return CompileEnum(type, n, where);
            case ShapeKind.Number:
                return CompileNumber(type, n, where);
            case ShapeKind.Vector:
            {
                // The 3 covers both Vector3 and Quaternion, because a rotation is written as three
                // Euler angles and not as four components: [0, 90, 0] is a quarter turn about y.
                int len = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
                if (!Floats(n, len, len, out var f))
                {
                    return Expected(where, type == typeof(Quaternion) ? "[x, y, z] Euler degrees" : $"an array of {len} numbers", type, n);
                }

                object v = type == typeof(Vector2) ? new Vector2(f[0], f[1])
                    : type == typeof(Vector3) ? new Vector3(f[0], f[1], f[2])
                    : type == typeof(Vector4) ? new Vector4(f[0], f[1], f[2], f[3])
                    : EulerMath.FromEuler(new Vector3(f[0], f[1], f[2]));
                return Shared(v);
            }

            case ShapeKind.Color:
                return CompileColor(n, where);
        }

        // Any reference-type member left at this point can be written as {"asset": "key"}. So a
        // plain class whose only written key is "asset" is read as an asset and not as an object
        // with that field. The key itself is not looked up here.
        if (n.Kind == JsonKind.Object && n.Members.Count == 1 && n.Members[0].Key == "asset" && !type.IsValueType)
        {
            var key = n.Members[0].Value;
            return key.Kind == JsonKind.String ? new AssetPlan(type, key.Text!, where) : Expected(where, "an asset key", typeof(string), key);
        }

        switch (shape.Kind)
        {
            case ShapeKind.Reference:
                return CompileReference(type, n, where, anchor);
            case ShapeKind.List:
            {
                if (n.Kind != JsonKind.Array)
                {
                    return Expected(where, "an array", type, n);
                }

                var items = new ValuePlan[n.Items.Count];
                bool ok = true;
                // Goes on after a bad item so that each one is reported under its own index: [1,
                // "x", 3] for an int[] reports item [1] only. One failure still drops the whole
                // list, so the null kept in its slot is never used.
                for (int i = 0; i < items.Length; i++)
                {
                    var item = CompileValue(shape.Element!, n.Items[i], path, $"{field}[{i}]", anchor);
                    ok &= item != null;
                    items[i] = item!;
                }

                return ok ? ListPlan.Create(shape.Element!, type.IsArray, items) : null;
            }

            case ShapeKind.Plain when n.Kind == JsonKind.Object:
            {
                var members = ContentMembers.Of(type);
                if (!members.CanCreate)
                {
                    return Wrong(where, $"{TypeName(type)} cannot be created from content (it needs a public constructor without arguments)");
                }

                var fields = new List<FieldAssign>(n.Members.Count);
                // FillFields drops bad fields and returns nothing, so a longer problem list is the
                // sign that one failed. The object is then given up, where a component would stay
                // with the fields that compiled.
                int before = Problems.Count;
                FillFields(members, n, path, field, anchor, fields, false);
                if (Problems.Count != before)
                {
                    return null;
                }

                // Reached only when the fields compiled cleanly, so a binding is not checked on
                // top of a fault already reported.
                if (members.IsBinding)
                {
                    NoteBinding(members, fields);
                }

                return new ObjectValuePlan(members, fields);
            }

            case ShapeKind.Plain:
                return Expected(where, "an object", type, n);
            default:
                return Wrong(where, $"a {TypeName(type)} cannot be written in content");
        }
    }

    private ValuePlan? CompileReference(Type type, JsonNode n, Where where, ObjectPlan? anchor)
    {
        var kind = type == typeof(GameObject) ? RefKind.GameObject : type == typeof(Transform) ? RefKind.Transform : RefKind.Component;
        // Exactly one key with a string value is accepted. An extra key beside "ref" or "prefab"
        // makes the whole value a problem.
        if (n.Kind == JsonKind.Object && n.Members.Count == 1 && n.Members[0].Value is { Kind: JsonKind.String } target)
        {
            var key = n.Members[0].Key;
            if (key == "prefab")
            {
                if (_library == null)
                {
                    return Wrong(where, "prefabs belong in scenes and prefabs");
                }

                // Asks only whether the name exists and does not plan the prefab as UsePrefab
                // does, so a prefab can refer to itself here without being reported as a cycle.
                return _library.HasPrefab(target.Text!) ? new PrefabRefPlan(target.Text!, kind, type, where) : Wrong(where, $"unknown prefab \"{target.Text}\"");
            }

            if (key == "ref")
            {
                if (_library == null)
                {
                    return Wrong(where, "references to objects belong in scenes and prefabs");
                }

                var written = target.Text!;
                // "." is the anchor itself and "./Body" an object below it; anything else is read
                // from the scene's roots.
                bool relative = written == "." || written.StartsWith("./", StringComparison.Ordinal);
                if (relative && anchor == null)
                {
                    return Wrong(where, $"\"{written}\": paths starting with \"./\" belong in prefabs and in prefab overrides");
                }

                // A prefab is compiled apart from the scenes that use it, so a path from a scene's
                // roots has nothing to be checked against.
                if (!relative && _inPrefab)
                {
                    return Wrong(where, $"\"{written}\": a prefab refers to its own objects only, with a path starting with \"./\"");
                }

                // Min covers ".", which has one character: both "." and "./" give an empty path,
                // the anchor itself. "./Body/Arm/" gives "Body/Arm".
                var path = relative ? written[Math.Min(2, written.Length)..].TrimEnd('/') : written;
                var plan = new RefPlan(written, path, relative, kind, type, where);
                // The object may not be compiled yet, so the lookup waits for RunChecks. The
                // anchor is stored beside the plan because it cannot be worked out afterwards.
                _refs.Add((plan, relative ? anchor : null));
                return plan;
            }
        }

        return Expected(where, "{\"ref\": \"path\"} or {\"prefab\": \"name\"}", type, n);
    }

    /// <summary>
    /// Picks the target, component and operation out of a binding's compiled fields and queues
    /// them. The binding is noted only when all three are there and the target is a reference to an
    /// object; one aimed at a prefab is not queued.
    /// </summary>
    private void NoteBinding(ContentMembers members, List<FieldAssign> fields)
    {
        var targetSetter = members.Find("Target");
        var componentSetter = members.Find("Component");
        var operationSetter = members.Find("Operation");
        RefPlan? target = null;
        string? component = null, operation = null;
        Where cw = default, ow = default;
        foreach (var f in fields)
        {
            if (f.Setter == targetSetter && f.Value is RefPlan r)
            {
                target = r;
            }
            else if (f.Setter == componentSetter && f.Value is ConstantPlan { Value: string c })
            {
                component = c;
                cw = f.Where;
            }
            else if (f.Setter == operationSetter && f.Value is ConstantPlan { Value: string o })
            {
                operation = o;
                ow = f.Where;
            }
        }

        if (target != null && component != null && operation != null)
        {
            _bindings.Add((target, component, cw, operation, ow));
        }
    }

    /// <summary>
    /// Looks up the queued references first and then the bindings, which need the objects those
    /// references led to. Call it once, after the whole tree is compiled.
    /// </summary>
    private void RunChecks()
    {
        var resolved = new Dictionary<RefPlan, ObjectPlan>();
        foreach (var (plan, anchor) in _refs)
        {
            var target = anchor != null ? anchor.FindPath(plan.Path) : FindInScene(plan.Path);
            if (target == null)
            {
                Problems.Add(plan.Where.Format($"no object at \"{plan.Written}\""));
                continue;
            }

            // A reference to a GameObject or Transform is met by the object itself, so only
            // component references need this test.
            if (plan.Kind == RefKind.Component && !target.HasComponent(plan.Type))
            {
                Problems.Add(plan.Where.Format($"{plan.Written} has no {plan.Type.Name}"));
                continue;
            }

            resolved[plan] = target;
        }

        foreach (var b in _bindings)
        {
            // The reference behind this binding failed and was reported in the loop above; a
            // second message would only repeat it.
            if (!resolved.TryGetValue(b.Target, out var target))
            {
                continue;
            }

            if (!ComponentTypes.TryFind(b.Component, out var type))
            {
                Problems.Add(b.ComponentWhere.Format($"unknown component type \"{b.Component}\""));
            }
            else if (!target.HasComponent(type))
            {
                Problems.Add(b.ComponentWhere.Format($"{b.Target.Written} has no {b.Component}"));
            }
            else if (ComponentTypeInfo.Of(type).FindOperation(b.Operation) == null)
            {
                Problems.Add(b.OperationWhere.Format($"{b.Component} has no operation \"{b.Operation}\""));
            }
        }
    }

    /// <summary>
    /// Splits the path at its first slash: "Hud/Panel/Play" looks for a root named "Hud" and then
    /// for "Panel/Play" beneath it.
    /// </summary>
    private ObjectPlan? FindInScene(string path)
    {
        if (_sceneRoots == null)
        {
            return null;
        }

        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _sceneRoots)
        {
            if (root.Name != first)
            {
                continue;
            }

            var found = slash < 0 ? root : root.FindPath(path[(slash + 1)..]);
            // Roots may share a name. When one lacks the rest of the path the search moves on to
            // the next, and the first full match in file order wins.
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private ConstantPlan? CompileEnum(Type type, JsonNode n, Where where)
    {
        if (n.Kind == JsonKind.Number && n.IsInteger)
        {
            // A number is taken as it is, whether or not the enum has a name for it.
            return Shared(Enum.ToObject(type, n.Integer));
        }

        if (n.Kind == JsonKind.String)
        {
            var text = n.Text!;
            // Enum.TryParse would read the text "3" as the number 3. Text that starts with a digit
            // or a minus sign is refused instead, so a quoted value has to be a name; upper and
            // lower case do not matter.
            bool numeric = text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-');
            if (!numeric && Enum.TryParse(type, text, ignoreCase: true, out var value))
            {
                return Shared(value);
            }

            return Wrong(where, $"\"{text}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }

        return Expected(where, "a name", type, n);
    }

    private ConstantPlan? CompileNumber(Type type, JsonNode n, Where where)
    {
        if (n.Kind != JsonKind.Number)
        {
            return Expected(where, "a number", type, n);
        }

        if (type == typeof(float))
        {
            return Shared((float)n.Number);
        }

        if (type == typeof(double))
        {
            return Shared(n.Number);
        }

        if (type == typeof(decimal))
        {
            return new ConstantPlan((decimal)n.Number);
        }

        // Only whole-number types get this far, so 1.5 for an int is reported and not rounded.
        if (!n.IsInteger)
        {
            return Wrong(where, $"{n.Number.ToString(CultureInfo.InvariantCulture)} is not a whole number for {type.Name}");
        }

        try
        {
            // ChangeType checks the range and boxes the value in the member's exact type: 300 for
            // a byte overflows and becomes the problem below, where a plain cast would wrap to 44.
            return Shared(Convert.ChangeType(n.Integer, type, CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            return Wrong(where, $"{n.Integer} is out of range for {type.Name}");
        }
    }

    private ConstantPlan? CompileColor(JsonNode n, Where where)
    {
        if (n.Kind == JsonKind.String)
        {
            var s = n.Text!;
            // The lengths include the "#": six digits or eight. AllowHexSpecifier accepts digits
            // only, with no sign, space or "0x".
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hex))
            {
                if (s.Length == 7)
                {
                    // Moves six digits up and adds full alpha, so both lengths unpack alike:
                    // "#ff8000" becomes 0xFF8000FF, which gives red 1, green 128/255, blue 0 and
                    // alpha 1.
                    hex = (hex << 8) | 0xFF;
                }

                return Shared(new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f));
            }

            return Wrong(where, $"\"{s}\" is not a colour (write \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])");
        }

        if (!Floats(n, 3, 4, out var f))
        {
            return Expected(where, "[r, g, b], [r, g, b, a] or \"#rrggbb\"", typeof(Color), n);
        }

        // Array parts are used as written and not divided by 255, so orange is [1, 0.5, 0]. Alpha
        // is 1 when left out.
        return Shared(new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f));
    }

    /// <summary>
    /// Reads an array of min to max numbers. Use values only when the result is true: on false it
    /// is empty, or filled only up to the first item that is not a number.
    /// </summary>
    private static bool Floats(JsonNode n, int min, int max, out float[] values)
    {
        values = [];
        if (n.Kind != JsonKind.Array || n.Items.Count < min || n.Items.Count > max)
        {
            return false;
        }

        values = new float[n.Items.Count];
        for (int i = 0; i < values.Length; i++)
        {
            if (n.Items[i].Kind != JsonKind.Number)
            {
                return false;
            }

            values[i] = (float)n.Items[i].Number;
        }

        return true;
    }

    /// <summary>"Type.Field" strings are shared across the file: a scene has thousands of the same few.</summary>
    private string FieldName(string prefix, string name)
    {
        // The prefix may itself be a nested label: "Shop.items[2]" and "price" give
        // "Shop.items[2].price".
        if (prefix.Length == 0)
        {
            return name;
        }

        if (!_fieldNames.TryGetValue((prefix, name), out var full))
        {
            full = prefix + "." + name;
            _fieldNames[(prefix, name)] = full;
        }

        return full;
    }

    /// <summary>Equal values share one kept constant.</summary>
    private ConstantPlan Shared(object value)
    {
        // The same plan object goes to each field with an equal value, so a ConstantPlan must not
        // be changed after it is made.
        if (!_constants.TryGetValue(value, out var plan))
        {
            plan = new ConstantPlan(value);
            _constants[value] = plan;
        }

        return plan;
    }

    /// <summary>
    /// An empty side adds no slash: "" and "Hud" give "Hud", "Hud" and "" give "Hud", "Hud" and
    /// "Play" give "Hud/Play".
    /// </summary>
    private static string Join(string parent, string name) => parent.Length == 0 ? name : name.Length == 0 ? parent : parent + "/" + name;

    private ConstantPlan? Expected(Where where, string what, Type type, JsonNode found) =>
        Wrong(where, $"expected {what} for {TypeName(type)}, found {found.KindName}");

    /// <summary>
    /// Reports the problem and returns null, so a caller can report and give up in one return
    /// statement.
    /// </summary>
    private ConstantPlan? Wrong(Where where, string message)
    {
        // Line breaks are taken out because a problem is one line: ContentBuilder.Fail lists them
        // one to a line.
        Problems.Add(where.Format(message.ReplaceLineEndings(" ")));
        return null;
    }

    /// <summary>
    /// For problems found at a node during the walk. RunChecks formats the Where stored with the
    /// reference or binding instead, since by then the walk has moved on.
    /// </summary>
    private void Error(int line, string path, string field, string message) =>
        Problems.Add(new Where(_file, line, path, field).Format(message.ReplaceLineEndings(" ")));
}
