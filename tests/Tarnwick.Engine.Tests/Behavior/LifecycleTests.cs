/*
 * Pins down the order in which components receive their lifecycle calls, by having Recorder
 * components write each call and their object's name into one shared list. Make assembles objects
 * through the Raw methods, which wake nothing, so the journal stays empty until a scene is loaded,
 * an object is switched on or a copy is made. The tests then step the host and compare the whole
 * journal, where a missing, extra or misplaced entry fails. Small private components cover
 * throwing and reference copying.
 */
using Tarnwick.Engine;

namespace Tarnwick.Engine.Tests.Behavior;

/// <summary>A component that writes every step it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    // Held through a box, a public setting that copies share: a copied object gets copies of its lists, but shares other references.
    public JournalBox? Box { get; set; }

    public List<string>? Journal
    {
        get => Box?.Lines;
        // Must be set in the object initializer, before the component can wake: every lifecycle
        // method writes through Journal and would throw on a null one.
        init => Box = new JournalBox(value!);
    }
    protected internal override void Awake()
    {
        Journal!.Add("Awake:" + Name);
    }

    protected internal override void OnEnable() => Journal!.Add("OnEnable:" + Name);

    protected internal override void Start() => Journal!.Add("Start:" + Name);

    protected internal override void Update() => Journal!.Add("Update:" + Name);

    protected internal override void OnDisable() => Journal!.Add("OnDisable:" + Name);

    protected internal override void OnDestroy() => Journal!.Add("OnDestroy:" + Name);

    public void Ping() => Journal!.Add("Ping:" + Name);

    public void Boom() => throw new InvalidOperationException("boom");
}

public sealed class LifecycleTests
{
    private static (GameObject Go, Recorder R) Make(string name, List<string> journal, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        // The active flag is set before the object reaches a scene, so an object made inactive is
        // already off when the scene loads and is not woken.
        go.SetActiveRaw(active);
        var r = new Recorder { Journal = journal };
        go.AddComponentRaw(r);
        if (parent != null)
        {
            parent.AddChildRaw(go.Transform);
        }

        return (go, r);
    }

    [Fact]
    public void SceneLoad_WakesEveryActiveObjectBeforeAnyStart_ThenSteps()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var scene = new Scene("s");
        var a = Make("A", journal);
        var b = Make("B", journal);
        // C is never added to the scene itself; it comes in as A's child. That is why the expected
        // order is A, C, B: a parent, then its children, then the next root.
        Make("C", journal, a.Go.Transform);
        scene.Add(a.Go);
        scene.Add(b.Go);
        host.Load(scene);
        host.Step();

        // OnEnable follows each object's own Awake directly, so A is already enabled when C wakes,
        // whereas no Start comes before the last OnEnable.
        Assert.Equal(
            new[] { "Awake:A", "OnEnable:A", "Awake:C", "OnEnable:C", "Awake:B", "OnEnable:B", "Start:A", "Start:C", "Start:B", "Update:A", "Update:C", "Update:B" },
            journal);
    }

    [Fact]
    public void InactiveAtLoad_WakesWhenFirstSwitchedOn_AndStartsBeforeItsFirstStep()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var scene = new Scene("s");
        var a = Make("A", journal, active: false);
        scene.Add(a.Go);
        host.Load(scene);
        host.Step();
        Assert.Empty(journal);

        // Waking happens inside SetActive, as the journal shows before any step; Start waits for
        // the next Step.
        a.Go.SetActive(true);
        Assert.Equal(new[] { "Awake:A", "OnEnable:A" }, journal);
        host.Step();
        Assert.Equal(new[] { "Awake:A", "OnEnable:A", "Start:A", "Update:A" }, journal);

        // Switching off and on again repeats only OnDisable and OnEnable. Awake and Start happen
        // once per component, so the stage stays Started.
        a.Go.SetActive(false);
        a.Go.SetActive(true);
        Assert.Equal(new[] { "Awake:A", "OnEnable:A", "Start:A", "Update:A", "OnDisable:A", "OnEnable:A" }, journal);
        Assert.Equal(LifeStage.Started, a.R.Stage);
    }

    [Fact]
    public void Copy_IsNamedClone_WakesAtOnce_StartsBeforeNextFrame_AndRepointsInnerReferences()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Load(new Scene("s"));
        var template = new GameObject("Bullet");
        // The template is never put in a scene, so it writes nothing and every journal entry below
        // comes from the copy.
        template.AddComponentRaw(new Recorder { Journal = journal });
        var child = new GameObject("Tip");
        template.Transform.AddChildRaw(child.Transform);
        var outside = new GameObject("Marker");
        var holder = new RefHolder { Target = child, Outside = outside, Self = template };
        template.AddComponentRaw(holder);

        var copy = Objects.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("Bullet(Clone)", copy.Name);
        Assert.Equal(new[] { "Awake:Bullet(Clone)", "OnEnable:Bullet(Clone)" }, journal);
        host.Step();
        Assert.Equal("Start:Bullet(Clone)", journal[2]);
        var copiedHolder = copy.GetComponent<RefHolder>()!;
        // References are repointed by where they lead: Target and Self lie inside the copied tree
        // and now lead to the copy's own child and root, while Outside lies beyond it and keeps
        // the same object.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copiedHolder.Target);
        Assert.Same(outside, copiedHolder.Outside);
        Assert.Same(copy, copiedHolder.Self);
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_WithDisableThenDestroy()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var scene = new Scene("s");
        var a = Make("A", journal);
        scene.Add(a.Go);
        host.Load(scene);
        // Drops what loading wrote. No Start:A shows up after the step below, so Load had already
        // run Start as well as Awake and OnEnable.
        journal.Clear();
        Objects.Destroy(a.Go);
        // Destroy only marks the object here. It still gets its Update in the next step, and is
        // disabled and destroyed after that.
        Assert.False(a.Go.IsDestroyed);
        host.Step();
        Assert.Equal(new[] { "Update:A", "OnDisable:A", "OnDestroy:A" }, journal);
        Assert.True(a.Go.IsDestroyed);
        Assert.Equal(LifeStage.Destroyed, a.R.Stage);
        Assert.Null(scene.Find("A"));
    }

    [Fact]
    public void ExceptionInOneComponent_IsLoggedWithPath_AndOthersRunOn()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var scene = new Scene("s");
        var bad = new GameObject("Bad");
        bad.AddComponentRaw(new Thrower());
        // Bad goes in ahead of Good, so its exception comes up before Good's update in each frame.
        scene.Add(bad);
        scene.Add(Make("Good", journal).Go);
        host.Load(scene);
        host.Step(2);
        Assert.Contains("Update:Good", journal);
        // Two steps give exactly two updates, so the throw in either frame costs Good nothing.
        Assert.Equal(2, journal.Count(j => j == "Update:Good"));
        Assert.Contains(host.Context.Diagnostics.Lines, l => l.Text.Contains("Thrower.Update on 'Bad'", StringComparison.Ordinal));
    }

    [Fact]
    public void SendMessage_ReachesEveryComponentWithThatOperation()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var scene = new Scene("s");
        var a = Make("A", journal);
        // A second Recorder on the same object, sharing the journal, so one message must yield two
        // Ping entries.
        a.Go.AddComponentRaw(new Recorder { Journal = journal });
        scene.Add(a.Go);
        host.Load(scene);
        journal.Clear();
        a.Go.SendMessage("Ping", null, false);
        Assert.Equal(new[] { "Ping:A", "Ping:A" }, journal);
        // No component has this operation; with true as the last argument the miss is written to
        // the diagnostics rather than thrown.
        a.Go.SendMessage("Nobody", null, true);
        Assert.Contains(host.Context.Diagnostics.Lines, l => l.Text.Contains("Nobody", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("bad step");
    }

    private sealed class RefHolder : Component
    {
        public GameObject? Target;
        public GameObject? Outside;
        public GameObject? Self;
    }
}

internal sealed record JournalBox(List<string> Lines);
