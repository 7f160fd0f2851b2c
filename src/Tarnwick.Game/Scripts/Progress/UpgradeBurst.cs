using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The flash on a newly earned upgrade marker: a picture that grows from <see cref="StartScale"/> to
/// <see cref="EndScale"/> times the size it was given while it fades out over <see cref="Duration"/>
/// seconds, then removes itself.
/// </summary>
public sealed class UpgradeBurst : Component
{
    public float StartScale = 0.3f;
    public float EndScale = 1f;
    public float Duration = 0.8f;

    private Vector3 _baseScale;
    private float _age;
    private Image? _image;
    private Color _color;

    protected override void Start()
    {
        _baseScale = Transform.LocalScale;
        _image = GetComponent<Image>();
        _color = _image?.Color ?? Color.White;
        Apply(0f);
        Objects.Destroy(GameObject, MathF.Max(Duration, 0f));
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Apply(Duration > 0 ? MathF.Min(_age / Duration, 1f) : 1f);
    }

    private void Apply(float t)
    {
        float ease = 1f - ((1f - t) * (1f - t));
        Transform.LocalScale = _baseScale * (StartScale + ((EndScale - StartScale) * ease));
        if (_image != null)
        {
            _image.Color = new Color(_color.R, _color.G, _color.B, _color.A * (1f - t));
        }
    }
}

/// <summary>Places UI widgets by where other widgets are drawn.</summary>
public static class UiPlacement
{
    /// <summary>
    /// Centres <paramref name="widget"/> on the spot where <paramref name="marker"/> is drawn. The widget must
    /// sit directly under the top of its UI tree (a canvas), whose frame is the whole canvas.
    /// </summary>
    public static void CentreOn(GameObject widget, GameObject marker)
    {
        ArgumentNullException.ThrowIfNull(widget);
        ArgumentNullException.ThrowIfNull(marker);
        var rt = widget.GetComponent<RectTransform>();
        var at = marker.GetComponent<RectTransform>();
        if (rt == null || at == null)
        {
            return;
        }

        rt.SetAnchors(Vector2.Zero);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = at.GetCanvasRect().Center;
    }
}
