using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// One line under the fail page's title saying why the mission was lost. The page keeps its own texts;
/// the line is added to it when the scene starts and says the first way the mission was lost.
/// </summary>
public sealed class FailReason : Component
{
    public const string ShotDown = "You were shot down";
    public const string InnocentKilled = "An innocent was killed";
    public const string RunnerReachedGoal = "A runner reached the goal";

    /// <summary>Where the line stands on the page: between the title and the page's own text.</summary>
    public static readonly Vector2 LineAt = new(0f, 279f);

    private Text? _line;

    public Text? Line => _line;

    /// <summary>The line for a cause; empty while the mission is not lost.</summary>
    public static string TextOf(MissionFailCause cause) => cause switch
    {
        MissionFailCause.ShotDown => ShotDown,
        MissionFailCause.InnocentKilled => InnocentKilled,
        MissionFailCause.RunnerReachedGoal => RunnerReachedGoal,
        _ => string.Empty,
    };

    protected override void Start()
    {
        var page = GameManager.instance?.levelFailPage;
        if (page == null || page.IsDestroyed)
        {
            return;
        }

        var go = new GameObject("Reason");
        go.AddComponent(new RectTransform { AnchorMin = new Vector2(0.5f, 0f), AnchorMax = new Vector2(0.5f, 0f), SizeDelta = new Vector2(1200, 44), AnchoredPosition = LineAt });
        _line = new Text { FontSize = 36, Bold = true, Color = new Color(1f, 0.86f, 0.8f), Outline = new Color(0f, 0f, 0f, 0.9f) };
        go.AddComponent(_line);
        go.Transform.SetParent(page.Transform, false);
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (_line == null || gm == null)
        {
            return;
        }

        string text = TextOf(gm.failCause);
        if (!ReferenceEquals(_line.Text, text))
        {
            _line.Text = text;
        }
    }
}
