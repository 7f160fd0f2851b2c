using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// How many targets still stand (the level's target count), small in the top left corner under the health
/// bar, with a target roundel before it: out of the middle of the view and clear of the scope's lens.
/// Shown while the mission is being played.
/// </summary>
public sealed class TargetsLeftCounter : Component
{
    public const string Label = "TARGETS LEFT ";

    /// <summary>Where the roundel's centre stands; the text follows it to the right.</summary>
    public static readonly Vector2 At = new(64f, 232f);

    private static readonly string[] Faces = MakeFaces();

    private Image? _icon;
    private Text? _text;

    public Text? Text => _text;

    public Image? Icon => _icon;

    /// <summary>The counter's text for <paramref name="left"/> targets.</summary>
    public static string FaceOf(int left) =>
        left >= 0 && left < Faces.Length ? Faces[left] : Label + Math.Max(left, 0).ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        _icon = HudWidgets.Picture(GameObject, "TargetsIcon", ThreatPictures.Targets, new Vector2(40, 40), Color.White);
        HudWidgets.Place(_icon, At);
        _text = HudWidgets.Label(GameObject, "TargetsLeft", new Vector2(320, 44), 32, Color.White, TextAlign.Left);
        HudWidgets.Place(_text, At + new Vector2(32f + 160f, 0f));
        Show(false);
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        var level = LevelManager.instance;
        bool on = gm != null && level != null && gm.gameStarted && !gm.lvlComplete && gm.failCause == MissionFailCause.None;
        Show(on);
        if (!on)
        {
            return;
        }

        string face = FaceOf(level!.numOfTargetyObj);
        if (!ReferenceEquals(_text!.Text, face))
        {
            _text.Text = face;
        }
    }

    private void Show(bool on)
    {
        HudWidgets.Show(_icon!, on);
        HudWidgets.Show(_text!, on);
    }

    private static string[] MakeFaces()
    {
        var faces = new string[200];
        for (int i = 0; i < faces.Length; i++)
        {
            faces[i] = Label + i.ToString(CultureInfo.InvariantCulture);
        }

        return faces;
    }
}
