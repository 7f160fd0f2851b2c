using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// Builds the game's own panels in code (the pause panel, the settings screen) from the engine's widgets,
/// on the 1920×1080 reference canvas. A panel is built switched off, put into the active scene, then
/// switched on, so its components wake the way a scene's do.
/// </summary>
internal static class UiBuild
{
    public static readonly Color PanelColour = new(0.08f, 0.09f, 0.11f, 1f);
    public static readonly Color DimColour = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ButtonColour = new(0.22f, 0.45f, 0.75f);
    public static readonly Color QuietButtonColour = new(0.3f, 0.32f, 0.36f);
    public static readonly Color TextColour = new(0.95f, 0.95f, 0.95f);
    public static readonly Color AccentColour = new(0.95f, 0.72f, 0.2f);

    /// <summary>A root canvas over everything below <paramref name="sortOrder"/>, dimming the view behind and taking every click.</summary>
    public static GameObject Screen(string name, int sortOrder)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        root.AddComponent(new Image { Color = DimColour });
        root.AddComponent<ClickablePage>();
        return root;
    }

    /// <summary>True while a built screen shows in the active scene of the running game (not one left over from another run).</summary>
    public static bool IsShownHere(GameObject root) =>
        root.IsLive && root.ActiveInHierarchy && ReferenceEquals(root.Scene, EngineContext.Current.Scenes.Active);

    /// <summary>Puts a built screen into the active scene and switches it on.</summary>
    public static void Show(GameObject root)
    {
        Scenes.Active.Add(root);
        root.SetActive(true);
    }

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="centre"/> (offset from the parent's centre).</summary>
    public static GameObject Node(string name, GameObject parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.AddComponent(new RectTransform { SizeDelta = size, AnchoredPosition = centre });
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    public static GameObject Panel(string name, GameObject parent, Vector2 centre, Vector2 size, Color colour)
    {
        var go = Node(name, parent, centre, size);
        go.AddComponent(new Image { Color = colour });
        return go;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 centre, Vector2 size, int fontSize, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var go = Node(name, parent, centre, size);
        var t = new Text { FontSize = fontSize, Alignment = align, Color = TextColour, Bold = bold };
        t.Text = text;
        go.AddComponent(t);
        return t;
    }

    /// <summary>A button that calls <paramref name="operation"/> of <paramref name="component"/> on <paramref name="target"/> when clicked.</summary>
    public static GameObject Button(GameObject parent, string name, string text, Vector2 centre, Vector2 size, GameObject target, string component, string operation, BindingArgument? argument = null, Color? colour = null, int fontSize = 36)
    {
        var go = Panel(name, parent, centre, size, colour ?? ButtonColour);
        var b = new Button();
        b.OnClick.Add(new UiBinding(target, component, operation, argument));
        go.AddComponent(b);
        var label = new GameObject("Text");
        label.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        var t = new Text { FontSize = fontSize, Color = TextColour, Bold = true };
        t.Text = text;
        label.AddComponent(t);
        label.Transform.SetParent(go.Transform, false);
        return go;
    }

    public static Slider Slider(GameObject parent, string name, Vector2 centre, Vector2 size, float min, float max, float value, bool wholeNumbers)
    {
        var go = Node(name, parent, centre, size);
        var s = new Slider { MinValue = min, MaxValue = max, WholeNumbers = wholeNumbers, Value = value };
        go.AddComponent(s);
        return s;
    }

    /// <summary>Sets the text of the label under a button built by <see cref="Button"/>.</summary>
    public static void SetButtonText(GameObject button, string text)
    {
        var t = button.GetComponentInChildren<Text>(true);
        if (t != null)
        {
            t.Text = text;
        }
    }
}
