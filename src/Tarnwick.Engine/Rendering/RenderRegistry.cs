namespace Tarnwick.Engine.Rendering;

/// <summary>
/// What there is to draw, kept up to date by the components themselves: each joins its list when it is
/// switched on and leaves when it is switched off, so the host never walks the scene to find them. Lists
/// are in the order the components were switched on. One registry per engine context.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<VideoPlayer> _videoPlayers = new();
    private readonly List<ScreenOverlay> _overlays = new();
    private readonly List<Sprite> _freeFramePictures = new();
    private readonly List<OverlayCover> _covers = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<VideoPlayer> VideoPlayers => _videoPlayers;

    /// <summary>Pictures drawn over everything, centred (the crosshair).</summary>
    public IReadOnlyList<ScreenOverlay> Overlays => _overlays;

    /// <summary>True while an <see cref="OverlayCover"/> is active: the overlays are not drawn then.</summary>
    public bool OverlaysCovered => _covers.Count > 0;

    /// <summary>The context's registry, made on first use.</summary>
    public static RenderRegistry Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static _ => new RenderRegistry());
    }

    internal static RenderRegistry Current => Of(EngineContext.Current);

    /// <summary>Pictures handed back by video players, waiting for the next player of that size.</summary>
    public int FreeFramePictures => _freeFramePictures.Count;

    /// <summary>A picture for a video player's frames: one handed back earlier when there is one of that size, else a new one.</summary>
    internal Sprite BorrowFramePicture(int width, int height)
    {
        for (int i = _freeFramePictures.Count - 1; i >= 0; i--)
        {
            var s = _freeFramePictures[i];
            if (s.Width == width && s.Height == height)
            {
                _freeFramePictures.RemoveAt(i);
                return s;
            }
        }

        return new Sprite("video frame", width, height);
    }

    internal void ReturnFramePicture(Sprite picture)
    {
        if (!_freeFramePictures.Contains(picture))
        {
            _freeFramePictures.Add(picture);
        }
    }

    internal void Add(Camera c) => AddOnce(_cameras, c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(MeshRenderer r) => AddOnce(_renderers, r);

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    internal void Add(Light l) => AddOnce(_lights, l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(VideoPlayer v) => AddOnce(_videoPlayers, v);

    internal void Remove(VideoPlayer v) => _videoPlayers.Remove(v);

    internal void Add(ScreenOverlay o) => AddOnce(_overlays, o);

    internal void Remove(ScreenOverlay o) => _overlays.Remove(o);

    internal void Add(OverlayCover c) => AddOnce(_covers, c);

    internal void Remove(OverlayCover c) => _covers.Remove(c);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        list.Remove(item);
        list.Add(item);
    }
}
