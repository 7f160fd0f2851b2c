using Tarnwick.Engine;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>A progress bar that fills from empty to full over <see cref="duration"/> seconds each time its object is switched on.</summary>
public sealed class LoadingBar : Component, IContentChecked
{
    public Image? fill;
    public float duration = Loading.PlayDelay;

    private double _elapsed;

    /// <summary>How far the bar has filled, 0 to 1.</summary>
    public float Progress => duration > 0 ? (float)Math.Clamp(_elapsed / duration, 0, 1) : 1f;

    protected override void OnEnable()
    {
        _elapsed = 0;
        Show();
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        if (fill != null)
        {
            fill.FillAmount = Progress;
        }
    }

    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        MenuPage.RequireSet(check, nameof(fill), fill);
        if (!(duration > 0))
        {
            check.Problem(nameof(duration), $"expected a duration above 0 s, found {duration}");
        }
    }
}
