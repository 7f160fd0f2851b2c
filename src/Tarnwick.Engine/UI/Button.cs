namespace Tarnwick.Engine.UI;

/// <summary>A button: a click (pointer down and up over it) or a script's <see cref="Press"/> runs its bindings in order.</summary>
public sealed class Button : Component, IPressable, ICopyAware
{
    public bool Interactable { get; set; } = true;

    public List<UiBinding> OnClick { get; set; } = new();

    /// <summary>True while the pointer went down on this button and is still held (for the pressed look).</summary>
    [NotCopied]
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

        var list = OnClick;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            list[i]?.Invoke(this, null);
        }
    }

    void ICopyAware.OnCopied(Component source, Func<object?, object?> remap) => OnClick = UiBindings.CopyList(((Button)source).OnClick, remap);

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
