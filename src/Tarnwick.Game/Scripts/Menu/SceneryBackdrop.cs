using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game;

/// <summary>
/// The live backdrop of the launch screen: the scenery of one gameplay scene (its landscape object alone,
/// with nothing of its missions), copied in at load and watched through a camera that pans slowly from
/// side to side.
/// </summary>
public sealed class SceneryBackdrop : Component, IContentChecked, IContentWarmUp
{
    /// <summary>The gameplay scene whose scenery is shown.</summary>
    public string scene = "Gameplay_Theam_3";

    /// <summary>The root object of that scene that holds its scenery.</summary>
    public string scenery = "Environment";

    /// <summary>The camera that pans.</summary>
    public Transform? view;

    /// <summary>The camera's pitch, in degrees (negative looks down).</summary>
    public float pitch = -6f;

    /// <summary>The yaw the pan swings around, in degrees.</summary>
    public float yaw;

    /// <summary>How far the pan swings to either side, in degrees.</summary>
    public float swing = 30f;

    /// <summary>Seconds of one full swing there and back.</summary>
    public float period = 60f;

    private double _time;

    /// <summary>The copied scenery, once it is in.</summary>
    public GameObject? Scenery { get; private set; }

    /// <summary>Reads the other scene's scenery before the launch screen first loads (the copy at wake-up then only copies).</summary>
    public void WarmUp(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        _ = library.GetSceneObject(scene, scenery);
    }

    protected override void Awake()
    {
        var library = EngineContext.Current.GetService<ContentLibrary>();
        if (library == null)
        {
            return;
        }

        try
        {
            Scenery = Objects.Instantiate(library.GetSceneObject(scene, scenery), Transform);
            Scenery.Name = scenery;
        }
        catch (Exception ex) when (ex is ContentException or UnknownSceneException)
        {
            Diagnostics.Report($"The launch screen's backdrop shows nothing: {ex.Message.ReplaceLineEndings(" ")}");
        }

        Aim();
    }

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        Aim();
    }

    /// <summary>The camera's yaw at <paramref name="seconds"/> since the screen opened.</summary>
    public float YawAt(double seconds) => period > 0 ? yaw + (swing * (float)Math.Sin(seconds * 2 * Math.PI / period)) : yaw;

    private void Aim()
    {
        if (view != null)
        {
            view.LocalRotation = EulerMath.FromEuler(new Vector3(pitch, YawAt(_time), 0));
        }
    }

    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        MenuPage.RequireSet(check, nameof(view), view);
        var library = EngineContext.HasCurrent ? EngineContext.Current.GetService<ContentLibrary>() : null;
        if (library != null && !library.HasScene(scene))
        {
            check.Problem(nameof(scene), $"there is no scene \"{scene}\" to take the scenery from");
        }
    }
}
