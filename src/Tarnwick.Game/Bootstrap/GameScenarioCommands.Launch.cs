/*
 * Drives scripted swipes and checks which web addresses the game has opened. A swipe is a chain of
 * nested steps: each continuation sets the pointer once and hands back a one-frame wait, with the
 * positions captured in the closures. The URL checks rest on a mark: a start hook stores how many
 * URLs the opener has listed, and OpenedSinceStart passes over that many, so both checks judge the
 * same slice of the list.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Automation;

namespace Tarnwick.Game;

/// <summary>Scenario commands of the launch screens: swipes, and the web pages the game opened.</summary>
public static partial class GameScenarioCommands
{
    /// <summary>Frames a swipe spans: the press, two frames of travel, the release.</summary>
    public const int FramesPerSwipe = 4;

    private const string OpenedUrlMark = "opened-url";

    static partial void RegisterLaunchCommands(ScenarioCommandTable commands)
    {
        // swipe FROM_X TO_X: the primary pointer pressed at one screen x and released at the other.
        commands.Register("swipe", 2, 2, Swipe, c =>
        {
            // The parsed values are dropped here and Swipe reads them again; parsing both while
            // the script is read tests them before any pointer is pressed.
            c.FloatArg(0);
            c.FloatArg(1);
        });
        commands.Register("expect opened-url", 1, 1, ExpectOpenedUrl);
        commands.Register("expect no-opened-url", 0, 0, ExpectNoOpenedUrl);
        commands.RegisterStartHook(r =>
        {
            var opener = r.Context.GetService<Tarnwick.Services.Web.UrlOpener>();
            r.Marks[OpenedUrlMark] = opener?.Opened.Count ?? 0;
        });
    }

    private static ScenarioStep Swipe(ScenarioCommandContext c)
    {
        float from = c.FloatArg(0);
        float to = c.FloatArg(1);
        var input = c.Engine.Input;
        float y = input.ScreenHeight > 0 ? input.ScreenHeight / 2f : 360f;
        input.SetPointer(new Vector2(from, y), true);
        return ScenarioStep.WaitFrames(1, _ =>
        {
            // Halfway point: a swipe from 100 to 500 passes 300 here and reaches 500 a frame
            // later.
            input.SetPointer(new Vector2(from + ((to - from) / 2f), y), true);
            return ScenarioStep.WaitFrames(1, _ =>
            {
                input.SetPointer(new Vector2(to, y), true);
                return ScenarioStep.WaitFrames(1, _ =>
                {
                    // Released where the last travel frame ended, so the release itself adds no
                    // movement.
                    input.SetPointer(new Vector2(to, y), false);
                    return ScenarioStep.WaitFrames(1);
                });
            });
        });
    }

    /// <summary>The URLs opened since the script began.</summary>
    private static List<string> OpenedSinceStart(ScenarioCommandContext c)
    {
        var opened = c.Engine.GetService<Tarnwick.Services.Web.UrlOpener>()?.Opened;
        var list = new List<string>();
        if (opened == null)
        {
            return list;
        }

        // With a mark of 2 and five URLs listed, entries 2 to 4 are returned. A mark that is
        // absent or beyond the end of the list falls back to 0, which returns the whole list.
        int start = c.Runner.Marks.TryGetValue(OpenedUrlMark, out int s) && s <= opened.Count ? s : 0;
        for (int i = start; i < opened.Count; i++)
        {
            list.Add(opened[i]);
        }

        return list;
    }

    private static ScenarioStep ExpectOpenedUrl(ScenarioCommandContext c)
    {
        var opened = OpenedSinceStart(c);
        if (opened.Contains(c.Arg(0)))
        {
            return ScenarioStep.Next;
        }

        string found = opened.Count == 0 ? "none" : string.Join(", ", opened.Select(u => "\"" + u + "\""));
        return ScenarioStep.Fail(string.Create(CultureInfo.InvariantCulture, $"expected the URL \"{c.Arg(0)}\" opened since the script began, found {found}"));
    }

    private static ScenarioStep ExpectNoOpenedUrl(ScenarioCommandContext c)
    {
        var opened = OpenedSinceStart(c);
        return opened.Count == 0
            ? ScenarioStep.Next
            : ScenarioStep.Fail($"expected no URL opened since the script began, found {string.Join(", ", opened.Select(u => "\"" + u + "\""))}");
    }
}
