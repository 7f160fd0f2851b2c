using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Services.Ads;
using Tarnwick.Services.Web;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// The mouse and keys while a full-screen ad is up, and a press on the banner: they are the ad's, never
/// the game's. Enter or Esc (a pad's A or B) close the ad once its close button is there, a click on its close, skip or
/// picture does what that shows, and a press on the banner opens the promoted game's page. It goes by one
/// frame's readings of the devices (<see cref="DeviceState"/>), so a click or a tap that was over before
/// the frame counts like a held one, and a recorded play replays the same.
/// </summary>
internal sealed class AdInput
{
    private readonly EngineContext _ctx;
    private int _screenWidth;
    private int _screenHeight;
    private bool _padCloseBefore;

    public AdInput(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        _ctx = ctx;
    }

    /// <summary>Handles one frame's readings; true while a full-screen ad is up (then the game hears no input).</summary>
    public bool Handle(DeviceState d)
    {
        ArgumentNullException.ThrowIfNull(d);
        _screenWidth = d.ScreenWidth;
        _screenHeight = d.ScreenHeight;
        var screen = _ctx.GetService<AdStage>()?.Screen;
        bool padClose = d.PadAvailable && (d.PadButtons[InputMap.PadA] || d.PadButtons[InputMap.PadB]);
        bool padClosePressed = padClose && !_padCloseBefore;
        _padCloseBefore = padClose;
        if (screen == null)
        {
            return false;
        }

        if (d.EnterPressed || d.EscapePressed || padClosePressed || ClosingKeyTapped(d))
        {
            screen.Close();
            return true;
        }

        if (!d.LeftPressedThisFrame || !ToCanvas(d.MousePosition, CanvasLayout.Fit(_screenWidth, _screenHeight), out var point))
        {
            return true;
        }

        if (screen.CanClose && AdOverlayLayout.Hit(AdOverlayLayout.Close, point))
        {
            screen.Close();
        }
        else if (screen.CanSkip && AdOverlayLayout.Hit(AdOverlayLayout.Skip, point))
        {
            screen.Skip();
        }
        else if (AdOverlayLayout.Hit(AdOverlayLayout.Picture, point))
        {
            screen.Click();
            _ctx.GetService<UrlOpener>()?.Open(AdStage.HouseAdPage);
        }

        return true;
    }

    /// <summary>Esc or Enter among the keys pressed since the last frame (raylib queues a tap that is over by then).</summary>
    private static bool ClosingKeyTapped(DeviceState d)
    {
        for (int i = 0; i < d.PressedKeyCount && i < d.PressedKeys.Length; i++)
        {
            if (d.PressedKeys[i] is Raylib_cs.KeyboardKey.Escape or Raylib_cs.KeyboardKey.Enter or Raylib_cs.KeyboardKey.KpEnter)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A press on the banner ad is the banner's: it opens the promoted game's page, and the game never hears it.</summary>
    public bool ClaimBannerPress(Vector2 mouse)
    {
        var ads = _ctx.GetService<AdStage>();
        if (ads == null || !ads.BannerShown || !ToCanvas(mouse, CanvasLayout.BannerViewport(_screenWidth, _screenHeight), out var point) || !AdOverlayLayout.Hit(AdOverlayLayout.Banner, point))
        {
            return false;
        }

        ads.ClickBanner();
        _ctx.GetService<UrlOpener>()?.Open(AdStage.HouseAdPage);
        return true;
    }

    /// <summary>A window position on an ad's canvas (the full-screen card's frame, or the banner's strip); false while the window has no size.</summary>
    private static bool ToCanvas(Vector2 mouse, in Tarnwick.Engine.UI.UiRect viewport, out Vector2 point)
    {
        point = default;
        if (viewport.IsEmpty)
        {
            return false;
        }

        float scale = CanvasLayout.Scale(viewport);
        point = new Vector2((mouse.X - viewport.X) / scale, (mouse.Y - viewport.Y) / scale);
        return true;
    }
}
