using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game;

/// <summary>What a caption tells of a sound.</summary>
public enum CaptionKind
{
    /// <summary>An enemy's shot reached the player (the line says from where).</summary>
    ShotAtPlayer,

    /// <summary>A bottle or a pane burst.</summary>
    Glass,

    /// <summary>A barrel went off.</summary>
    Explosion,

    /// <summary>A character set off running for its goal.</summary>
    Runner,

    /// <summary>The gun is being reloaded.</summary>
    Reload,
}

/// <summary>
/// Captions for the sounds that carry meaning, when the <c>captions</c> setting is on: short lines at the
/// bottom of the screen, centred (clear of the cartridges in the bottom-right corner and above the banner's
/// strip while a banner shows), the newest lowest, each fading out after <see cref="Seconds"/>. At most
/// <see cref="LineCount"/> show at once (a new one takes the place of the oldest) and the same line said again
/// while it shows only starts its time again. The lines are built once and their texts are constants, so a
/// caption costs nothing a frame.
/// </summary>
public sealed class SoundCaptions : Component
{
    public const int LineCount = 3;
    public const float Seconds = 3.5f;
    public const float FadeSeconds = 0.8f;

    public const string GlassText = "[Glass shatters]";
    public const string ExplosionText = "[Explosion]";
    public const string RunnerText = "[Warning: a runner sets off for the goal]";
    public const string ReloadText = "[Reloading]";

    /// <summary>"[Shot at you from …]", by the eighth of the compass the shot came from: ahead first, then turning right.</summary>
    public static readonly IReadOnlyList<string> ShotTexts =
    [
        "[Shot at you from ahead]", "[Shot at you from ahead right]", "[Shot at you from the right]", "[Shot at you from behind right]",
        "[Shot at you from behind]", "[Shot at you from behind left]", "[Shot at you from the left]", "[Shot at you from ahead left]",
    ];

    /// <summary>The bottom line's centre over the canvas's bottom edge, and the height a line takes.</summary>
    private const float BottomMargin = 44f;
    private const float LineHeight = 46f;
    private const float BannerTop = 960f;

    /// <summary>Wide enough for the longest line, narrow enough to stay clear of the cartridges from x 1280 on.</summary>
    private const float LineWidth = 760f;

    public static SoundCaptions? instance
    {
        get => RunInstances.OfCurrent<SoundCaptions>();
        set => RunInstances.SetCurrent(value);
    }

    private readonly Line[] _lines = new Line[LineCount];
    private int _said;

    /// <summary>Caption line <paramref name="slot"/>'s widget (its text, and whether it shows).</summary>
    public Text LineWidget(int slot) => _lines[slot].Widget!;

    /// <summary>What caption line <paramref name="slot"/> tells, while it shows.</summary>
    public CaptionKind LineKind(int slot) => _lines[slot].Kind;

    /// <summary>True while caption line <paramref name="slot"/> shows.</summary>
    public bool LineShown(int slot) => _lines[slot].Left > 0f;

    /// <summary>True when a caption line showing now reads <paramref name="text"/>.</summary>
    public bool Shows(string text)
    {
        for (int i = 0; i < LineCount; i++)
        {
            if (_lines[i].Left > 0f && ReferenceEquals(_lines[i].Text, text))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The caption of a sound, when captions are on (the shot at the player has its own, with its direction).</summary>
    public void Say(CaptionKind kind) => Say(kind, kind switch
    {
        CaptionKind.Glass => GlassText,
        CaptionKind.Explosion => ExplosionText,
        CaptionKind.Runner => RunnerText,
        CaptionKind.Reload => ReloadText,
        _ => ShotTexts[0],
    });

    /// <summary>The caption of an enemy's shot reaching the player: from where its owner stands, as on a compass.</summary>
    public void ShotAtPlayer(GameObject projectile)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        var owner = projectile.GetComponent<EnemyProjectile>()?.owner;
        var camera = Tarnwick.Engine.Rendering.Camera.Main;
        int sector = 0;
        if (owner.Exists() && camera != null)
        {
            var d = ViewProjection.CompassTo(camera, owner!.Transform.Position);
            float turn = MathF.Atan2(d.X, -d.Y); // 0 ahead, a quarter turn right
            sector = ((int)MathF.Round(turn / (MathF.PI / 4f)) + 8) % 8;
        }

        Say(CaptionKind.ShotAtPlayer, ShotTexts[sector]);
    }

    protected override void Awake()
    {
        instance = this;
        for (int i = 0; i < LineCount; i++)
        {
            var widget = HudWidgets.Label(GameObject, i switch { 0 => "Caption_0", 1 => "Caption_1", _ => "Caption_2" }, new Vector2(LineWidth, LineHeight - 4f), 32, Color.White);
            widget.GameObject.SetActive(false);
            _lines[i].Widget = widget;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void LateUpdate()
    {
        bool on = PlayerSettings.Current.Captions;
        float dt = Time.DeltaTime;
        int shown = 0;
        for (int i = 0; i < LineCount; i++)
        {
            ref var line = ref _lines[i];
            if (line.Left > 0f)
            {
                line.Left = on ? line.Left - dt : 0f;
            }

            bool show = line.Left > 0f;
            HudWidgets.Show(line.Widget!, show);
            if (show)
            {
                shown++;
                line.Widget!.Color = Color.White with { A = Math.Clamp(line.Left / FadeSeconds, 0f, 1f) };
            }
        }

        if (shown > 0)
        {
            Stack();
        }
    }

    private void Say(CaptionKind kind, string text)
    {
        if (!PlayerSettings.Current.Captions)
        {
            return;
        }

        // The same line again only starts its time again; else a free line, else the oldest one.
        int slot = -1;
        for (int i = 0; i < LineCount && slot < 0; i++)
        {
            if (_lines[i].Left > 0f && ReferenceEquals(_lines[i].Text, text))
            {
                slot = i;
            }
        }

        for (int i = 0; i < LineCount && slot < 0; i++)
        {
            if (_lines[i].Left <= 0f)
            {
                slot = i;
            }
        }

        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < LineCount; i++)
            {
                if (_lines[i].Order < _lines[slot].Order)
                {
                    slot = i;
                }
            }
        }

        ref var line = ref _lines[slot];
        line.Kind = kind;
        line.Text = text;
        line.Left = Seconds;
        line.Order = ++_said;
        var widget = line.Widget!;
        if (!ReferenceEquals(widget.Text, text))
        {
            widget.Text = text;
        }

        widget.Color = Color.White;
        HudWidgets.Show(widget, true);
        Stack();
    }

    /// <summary>Places the lines that show: the newest at the bottom, the others above it in the order they came.</summary>
    private void Stack()
    {
        bool banner = EngineContext.Current.GetService<IAdCover>()?.BannerShown == true;
        float bottom = (banner ? BannerTop : Canvas.ReferenceHeight) - BottomMargin;
        for (int i = 0; i < LineCount; i++)
        {
            if (_lines[i].Left <= 0f)
            {
                continue;
            }

            int newer = 0;
            for (int k = 0; k < LineCount; k++)
            {
                if (k != i && _lines[k].Left > 0f && _lines[k].Order > _lines[i].Order)
                {
                    newer++;
                }
            }

            HudWidgets.Place(_lines[i].Widget!, new Vector2(Canvas.ReferenceWidth * 0.5f, bottom - (newer * LineHeight)));
        }
    }

    private struct Line
    {
        public Text? Widget;
        public CaptionKind Kind;
        public string? Text;
        public float Left;
        public int Order;
    }
}
