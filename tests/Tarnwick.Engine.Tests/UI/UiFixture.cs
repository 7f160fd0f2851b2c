using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

/// <summary>The game side of a UI test: records the operations its widgets call.</summary>
internal sealed class MenuScript : Component
{
    public List<string> Calls { get; } = new();

    public void OnClickPlay() => Calls.Add("Play");

    public void OnClickLevel(int level) => Calls.Add("Level" + level);

    public void ZoomScope(Slider mslider) => Calls.Add("Zoom:" + mslider.Value);

    public void SetVolume(float v) => Calls.Add("Volume:" + v);

    public void Changed() => Calls.Add("Changed");

    public void StartFiring() => Calls.Add("Down");

    public void StopFiring() => Calls.Add("Up");

    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>A tiny UI scene built in code: a canvas, a manager with <see cref="MenuScript"/>, and helpers to add widgets.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new HeadlessHost();
        Scene = new Scene("ui");
        CanvasGo = new GameObject("Canvas");
        CanvasGo.AddComponentRaw(new Canvas());
        Manager = new GameObject("Manager");
        Script = new MenuScript();
        Manager.AddComponentRaw(Script);
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public GameObject CanvasGo { get; }

    public GameObject Manager { get; }

    public MenuScript Script { get; }

    public UiPointer Pointer => UiPointer.For(Host.Context);

    /// <summary>A widget object under <paramref name="parent"/> centred at <paramref name="centre"/> (canvas pixels) with the given size.</summary>
    public static GameObject Widget(string name, GameObject parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = size };
        go.AddComponentRaw(rt);
        go.Transform.LocalPosition = new Vector3(centre, 0);
        parent.Transform.AddChildRaw(go.Transform);
        return go;
    }

    public Button AddButton(string name, Vector2 centre, Vector2 size, string operation = "OnClickPlay", GameObject? parent = null)
    {
        var go = Widget(name, parent ?? CanvasGo, centre, size);
        var b = new Button();
        b.OnClick.Add(new UiBinding(Manager, nameof(MenuScript), operation));
        go.AddComponentRaw(b);
        return b;
    }

    /// <summary>Adds the canvas and the manager as roots (taking their finished trees into the scene) and loads it.</summary>
    public void Load()
    {
        Scene.Add(CanvasGo);
        Scene.Add(Manager);
        Host.Load(Scene);
    }

    public void Click(Vector2 at) => Click(at, at);

    public void Click(Vector2 down, Vector2 up)
    {
        Pointer.PointerDown(down);
        Pointer.PointerUp(up);
    }

    public void Dispose() => Host.Dispose();
}
