/*
 * Supplies the scenes, components and helpers that scenario scripts are tested against. Host loads
 * MainScene into a headless host whose scene source is FixtureScenes, so a script can also switch
 * to "s2" by name. Run then plays a script to its end on that host and returns the runner for its
 * status and message. The components leave traces that a script can check, such as log lines and
 * field values. ScnGame.instance and the ScnStatics values are looked up through the current run,
 * so hosts do not share them.
 */
using System.Collections;
using Tarnwick.Engine.Automation;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.Automation;

/// <summary>A button as the mouse and scripts press it.</summary>
public sealed class ScnButton : Component, IPressable
{
    public bool interactable = true;

    public int presses;

    public bool CanPress => interactable && IsActiveAndEnabled;

    public void Press()
    {
        presses++;
        // Scripts look for this line with "expect log"; Name tells which object was pressed, as in
        // "pressed Play".
        Log.Info("pressed " + Name);
    }
}

public sealed class ScnLabel : Component, ITextWidget
{
    public string Text { get; set; } = string.Empty;
}

public enum ScnMode
{
    Fast,
    Slow,
}

/// <summary>A game component with an instance, fields and operations, as the game's managers have.</summary>
public sealed class ScnGame : Component
{
    /// <summary>
    /// May be null, also because a script can set it so; commands on ScnGame then fall back to a
    /// live component.
    /// </summary>
    public static ScnGame? instance
    {
        get => RunInstances.OfCurrent<ScnGame>();
        set => RunInstances.SetCurrent(value);
    }

    /// <summary>
    /// Read-only on purpose of the check that "set ScnGame.Fixed" is refused.
    /// </summary>
    public readonly int Fixed = 1;

    public int level;

    public float speed;

    public string? title;

    public bool flag;

    public ScnMode mode = ScnMode.Slow;

    public GameObject? panel;

    public ScnLabel? label;

    public int updates;

    public int Health { get; set; }

    public void Add(int n) => level += n;

    public void Scale(float f) => speed += f;

    public void Say(string s) => title = s;

    /// <summary>
    /// The factor of ten makes argument order visible: 1 2 adds 12, while swapped arguments would
    /// add 21.
    /// </summary>
    public void Twice(int a, int b) => level += (a * 10) + b;

    /// <summary>
    /// The Pick overloads write their parameter kind into title, so a script can tell which one was
    /// chosen.
    /// </summary>
    public void Pick(int n) => title = "int " + n;

    public void Pick(float f) => title = "float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Pick(string s) => title = "text " + s;

    public void Boom() => throw new InvalidOperationException("boom");

    public IEnumerator Later()
    {
        yield return null;
        // Runs only when the routine is resumed after its yield, so level keeps its old value
        // right after the call.
        level = 100;
    }

    /// <summary>
    /// With several ScnGame components, the last one to wake holds the instance.
    /// </summary>
    protected internal override void Awake() => instance = this;

    protected internal override void Update() => updates++;
}

/// <summary>A plain class with static run-time values, as the game's progress class has (kept per run on the context).</summary>
public static class ScnStatics
{
    public static string? comingFrom
    {
        get => Values.ComingFrom;
        set => Values.ComingFrom = value;
    }

    public static int counter
    {
        get => Values.Counter;
        set => Values.Counter = value;
    }

    /// <summary>
    /// Created on first use in the current context, so a fresh context starts with a null
    /// ComingFrom and a Counter of 0.
    /// </summary>
    private static ScnValues Values => EngineContext.Current.Instances.GetOrAdd<ScnValues>();
}

/// <summary>One run's values behind <see cref="ScnStatics"/>.</summary>
public sealed class ScnValues
{
    public string? ComingFrom { get; set; }

    public int Counter { get; set; }
}

internal sealed class FixtureScenes : ISceneSource
{
    public bool HasScene(string name) => name is "s" or "s2";

    /// <summary>
    /// Any name but "s" builds the second scene, so HasScene has to turn unknown names away first.
    /// </summary>
    public Scene Build(string name) => name == "s" ? ScenarioFixture.MainScene() : ScenarioFixture.SecondScene();
}

internal static class ScenarioFixture
{
    /// <summary>
    /// Runs once, before the first use of a member here, so scripts can find the fixture components
    /// by type name.
    /// </summary>
    static ScenarioFixture()
    {
        ComponentTypes.Register(typeof(ScnGame).Assembly);
    }

    /// <summary>
    /// Returns the child, not the parent, so calls can nest: MainScene puts Inner under Hidden that
    /// way.
    /// </summary>
    public static GameObject Add(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActiveRaw(active);
        parent.Transform.AddChildRaw(go.Transform);
        return go;
    }

    public static T With<T>(GameObject go, T c)
        where T : Component
    {
        go.AddComponentRaw(c);
        return c;
    }

    /// <summary>
    /// Canvas/{Play, Locked (not interactable), Hidden (off)/Inner (button), Title "Mission 1", Plain}
    /// and Game (ScnGame: panel = Canvas/Play, label = Canvas/Title).
    /// </summary>
    public static Scene MainScene()
    {
        var scene = new Scene("s");
        var canvas = new GameObject("Canvas");
        With(Add(canvas, "Play"), new ScnButton());
        With(Add(canvas, "Locked"), new ScnButton { interactable = false });
        // Inner is itself switched on and is inactive only through Hidden, which gives scripts the
        // "a parent is off" case.
        With(Add(Add(canvas, "Hidden", active: false), "Inner"), new ScnButton());
        var title = With(Add(canvas, "Title"), new ScnLabel { Text = "Mission 1" });
        Add(canvas, "Plain");
        var game = new GameObject("Game");
        With(game, new ScnGame { panel = canvas.Transform.Find("Play")!.GameObject, label = title });
        scene.Add(canvas);
        scene.Add(game);
        return scene;
    }

    public static Scene SecondScene()
    {
        var scene = new Scene("s2");
        var label = new GameObject("Label");
        With(label, new ScnLabel { Text = "Two" });
        scene.Add(label);
        return scene;
    }

    /// <summary>A host with the main scene loaded; <paramref name="extend"/> adds objects before it goes live.</summary>
    public static HeadlessHost Host(Action<Scene>? extend = null)
    {
        var host = new HeadlessHost(scenes: new FixtureScenes());
        host.Context.ScenarioCommands.RegisterStaticType(typeof(ScnStatics));
        var scene = MainScene();
        extend?.Invoke(scene);
        host.Load(scene);
        return host;
    }

    public static ScenarioRunner Run(HeadlessHost host, string script)
    {
        // The name "t.scn" is the prefix that expected messages carry, as in "t.scn:1: ".
        var runner = new ScenarioRunner("t.scn", script, host.Context);
        runner.RunHeadless(host);
        return runner;
    }
}
