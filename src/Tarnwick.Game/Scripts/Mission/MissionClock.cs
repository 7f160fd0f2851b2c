using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game;

/// <summary>
/// Runs the mission's timer display: from tap to play it counts the mission's game time up in
/// <see cref="GameManager.time"/> and redraws the display through <see cref="GameManager.Timmer"/> each
/// time the shown second changes. It stands still while play is paused and stops when the mission is won
/// or lost. A clock that counts up has no countdown to warn about, so when it takes over the display it
/// marks the countdown's warning look as spent.
/// </summary>
public sealed class MissionClock : Component, IContentWarmUp
{
    private bool _running;

    private int _shownSecond = -1;

    // The display's texts are made with the scene (or while the window opens, when it is the first scene),
    // not in the first second of play.
    protected override void Awake() => ClockFaces.MakeReady();

    public void WarmUp(ContentLibrary library) => ClockFaces.MakeReady();

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.gameStarted || IsOver(gm))
        {
            return;
        }

        if (!_running)
        {
            _running = true;
            gm.time = 0;
            gm.timeFlag = 1;
        }

        gm.time += Time.DeltaTime;
        int second = (int)MathF.Floor(gm.time);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            gm.Timmer();
        }
    }

    private static bool IsOver(GameManager gm) =>
        gm.lvlComplete || gm.levelfailBool
        || (gm.levelcompletePage != null && gm.levelcompletePage.ActiveSelf)
        || (gm.levelFailPage != null && gm.levelFailPage.ActiveSelf);
}
