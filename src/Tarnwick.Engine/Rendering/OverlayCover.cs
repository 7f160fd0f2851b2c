namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Marks an on-screen picture that is an aim mark of its own (a scope's reticle): while its object is
/// active, the screen overlays (the crosshair) are not drawn, so they never sit on the reticle's centre
/// and hide a small target there.
/// </summary>
public sealed class OverlayCover : Component
{
    /// <summary>Puts a cover on <paramref name="picture"/> unless it has one already.</summary>
    public static void Mark(GameObject? picture)
    {
        if (picture != null && !picture.IsDestroyed && picture.GetComponent<OverlayCover>() == null)
        {
            picture.AddComponent<OverlayCover>();
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
