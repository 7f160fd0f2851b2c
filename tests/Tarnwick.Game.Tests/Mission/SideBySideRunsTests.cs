/*
 * Runs missions 3 and 11 on two threads and checks that static state such as GameManager.instance
 * stays separate per run. A barrier holds both until each has started its mission and written its
 * own aim value, 1 or 2.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>Two games played at once in one process, each on a thread of its own, never see each other's managers, settings or stored mission.</summary>
public sealed class SideBySideRunsTests
{
    private sealed record Seen(int Level, bool ManagerIsInItsScene, bool LevelManagerIsInItsScene, float Aim);

    [Fact]
    public void TwoMissionsPlayedAtOnce_EachFindsOnlyItsOwnRunsObjects()
    {
        int[] missions = [3, 11];
        var seen = new Seen?[2];
        var failures = new Exception?[2];
        using var bothPlaying = new Barrier(2);
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            // The lambda would otherwise share the loop variable t, which changes while the
            // threads run.
            int me = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    using var game = new GameFixture();
                    var gm = game.PlayPastBriefing(missions[me]);
                    GameManager.sensitivityAim = 1f + me;
                    bothPlaying.SignalAndWait(); // the other run has its own managers from here on
                    game.Host.Step(30);
                    seen[me] = new Seen(
                        GameData.GetLevel(),
                        ReferenceEquals(GameManager.instance, gm) && gm.GameObject.Scene == game.Host.Scene,
                        LevelManager.instance?.GameObject.Scene == game.Host.Scene,
                        GameManager.sensitivityAim);
                }
                catch (Exception ex)
                {
                    // Kept for the main thread to assert on, since an exception escaping a thread
                    // ends the process. Leaving the barrier frees the other run, which would
                    // otherwise wait forever.
                    failures[me] = ex;
                    bothPlaying.RemoveParticipant();
                }
            });
            threads[t].Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.All(failures, Assert.Null);
        for (int t = 0; t < 2; t++)
        {
            Assert.Equal(new Seen(missions[t], true, true, 1f + t), seen[t]);
        }
    }
}
