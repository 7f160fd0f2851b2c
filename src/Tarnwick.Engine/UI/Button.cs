namespace Tarnwick.Engine.UI;

/// <summary>
/// A button: a click (pointer down and up over it) or a script's <see cref="Press"/> runs its
/// <see cref="OnClick"/> bindings in order. <see cref="OnPointerDown"/> runs when the pointer goes down on
/// it and <see cref="OnPointerUp"/> when that press ends, wherever the pointer is then (or when the press is
/// dropped), so a fire button can fire while held and stop on release.
/// </summary>
public sealed class Button : Component, IPressable, ICopyAware
{
    public bool Interactable { get; set; } = true;

    public List<UiBinding> OnClick { get; set; } = new();

    /// <summary>Run when the pointer goes down on the button (while it can be pressed).</summary>
    public List<UiBinding> OnPointerDown { get; set; } = new();

    /// <summary>Run when a press that went down on the button ends: released anywhere, or dropped.</summary>
    public List<UiBinding> OnPointerUp { get; set; } = new();

    /// <summary>True while the pointer went down on this button and is still held (for the pressed look).</summary>
    private bool _isPointerDown;

    public bool IsPointerDown
    {
        get => _isPointerDown;
        internal set => _isPointerDown = value;
    }

    public bool CanPress => Interactable && IsActiveAndEnabled;

    public void Press()
    {
        if (!CanPress)
        {
            return;
        }

        Run(OnClick);
    }

    internal void Run(List<UiBinding> list)
    {
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            list[i]?.Invoke(this, null);
        }
    }

    void ICopyAware.OnCopied(Component source, Func<object?, object?> remap)
    {
        var b = (Button)source;
        OnClick = UiBindings.CopyList(b.OnClick, remap);
        OnPointerDown = UiBindings.CopyList(b.OnPointerDown, remap);
        OnPointerUp = UiBindings.CopyList(b.OnPointerUp, remap);
    }

    protected internal override void OnDisable() => _isPointerDown = false;
}

internal static class UiBindings
{
    public static List<UiBinding> CopyList(List<UiBinding> source, Func<object?, object?> remap)
    {
        var list = new List<UiBinding>(source.Count);
        foreach (var b in source)
        {
            if (b != null)
            {
                list.Add(b.CopyFor(remap));
            }
        }

        return list;
    }
}
