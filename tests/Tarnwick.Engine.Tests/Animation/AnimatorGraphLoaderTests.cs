/*
 * Checks the loader that turns animator graphs written as JSON into AnimatorGraph objects. One
 * test parses a good graph and plays it on the rig from AnimationRig, so the values read are
 * proved by the pose, the events and the state changes they cause. The others feed it faulty text
 * and check the ContentException, whose message must gather the problems of a whole file, or of a
 * whole folder, with the place of each.
 */
using System.Numerics;
using Tarnwick.Engine.Animation;
using static Tarnwick.Engine.Tests.Animation.AnimationRig;

namespace Tarnwick.Engine.Tests.Animation;

public sealed class AnimatorGraphLoaderTests
{
    /// <summary>
    /// Each key is a list of the time followed by x, y and z. The leading comment and the trailing
    /// commas are part of the test: strict JSON forbids both, and the loader must accept them in
    /// hand-written files.
    /// </summary>
    private const string Guard = """
        // The guard on the tower: idles, aims, and flinches when hit.
        {
          "defaultState": "Idle",
          "clips": [
            { "name": "Idle", "length": 1, "loop": true, "interpolation": "smooth",
              "tracks": [
                { "path": "Hips/Spine", "rotation": [[0, 0, 0, 0], [1, 0, 90, 0]] },
                { "path": "Hips", "rotation": [[0, 0, 0, 0]], "position": [[0, 0, 9, 0], [0.5, 0, 8, 0], [1, 0, 9, 0]] },
              ],
              "events": [ { "time": 0.25, "function": "Footstep" } ] },
            { "name": "GetHit", "length": 0.4,
              "tracks": [ { "path": "Hips/Spine", "rotation": [[0, 30, 0, 0]] } ] },
          ],
          "states": [
            { "name": "Idle", "clip": "Idle" },
            { "name": "GetHit", "clip": "GetHit", "speed": 2 },
          ],
          "transitions": [
            { "trigger": "Hit", "from": "*", "to": "GetHit", "blend": 0 },
            { "from": "GetHit", "to": "Idle", "exitTime": 1.0, "blend": 0.1 },
          ],
        }
        """;

    [Fact]
    public void Parse_AHandWrittenGraph_PlaysOnARig()
    {
        using var host = new HeadlessHost(step: 0.05);
        var graph = AnimatorGraphLoader.Parse(Guard, "Guard.anim.json");
        var rig = Load(host, graph);

        Assert.Equal("Guard", graph.Name);
        Assert.Equal(["Hit"], graph.Triggers);
        // Five frames of 0.05 s reach 0.25 s. The smooth ease gives 3 × 0.25² − 2 × 0.25³ =
        // 0.15625 of the 90 degree turn, about 14 degrees.
        host.Step(5);

        // A quarter of the smooth-stepped idle: halfway between the keys' fraction and the ease.
        Near(EulerMath.FromEuler(new Vector3(0, 90 * 0.15625f, 0)), rig.Spine.LocalRotation);
        // The ease runs between neighbouring keys, not over the whole clip: the first pair spans
        // 0.5 s, so 0.25 s is its midpoint and the height is halfway from 9 to 8.
        Assert.Equal(new Vector3(0, 8.5f, 0), rig.Spine.Parent!.LocalPosition);
        Assert.Equal(["Footstep"], rig.Journal.Calls);

        rig.Animator.SetTrigger("Hit");
        host.Step();
        Assert.True(rig.Animator.IsInState("GetHit"));
        // The frame that took the trigger already played part of the clip, so these four carry it
        // past its end and the exit transition has fired.
        host.Step(4); // 0.4 s clip at double speed
        Assert.True(rig.Animator.IsInState("Idle"));
    }

    [Fact]
    public void Parse_ABrokenGraph_ListsEveryProblemWithFileLineAndField()
    {
        const string json = """
            {
              "defaultState": "Idle",
              "clips": [
                { "name": "Idle", "length": 1, "loop": true,
                  "tracks": [ { "path": "Hips", "rotation": [[0, 0, 0, 0], [2, 0, 0, 0]] } ] },
                { "name": "Run", "length": -0.5 },
                { "name": "Aim", "length": 1, "lenght": 2,
                  "events": [ { "time": 1.5, "function": "Fire" } ] },
              ],
              "states": [
                { "name": "Idle", "clip": "Idle" },
                { "name": "Run", "clip": "Runn" },
                { "name": "Idle", "clip": "Aim", "speed": "fast" },
              ],
              "transitions": [
                { "trigger": "Go", "from": "Walk", "to": "Run" },
                { "from": "Run", "to": "Idle" },
              ],
            }
            """;

        var ex = Assert.Throws<ContentException>(() => AnimatorGraphLoader.Parse(json, "Enemy.anim.json"));

        string[] expected =
        [
            "Enemy.anim.json:5: clips[0].tracks[0].rotation[1]: key at 2 s lies outside the clip (0 to 1 s)",
            "Enemy.anim.json:6: clips[1].length: negative length -0.5 s",
            "Enemy.anim.json:7: clips[2].lenght: unknown field",
            "Enemy.anim.json:8: clips[2].events[0].time: event at 1.5 s lies outside the clip (0 to 1 s)",
            "Enemy.anim.json:12: states[1].clip: no clip named \"Runn\"",
            "Enemy.anim.json:13: states[2].name: duplicate state name \"Idle\" (first at states[0])",
            "Enemy.anim.json:13: states[2].speed: expected a number, found a string",
            "Enemy.anim.json:16: transitions[0].from: no state named \"Walk\"",
            "Enemy.anim.json:17: transitions[1]: the transition needs a trigger or an exit time",
        ];
        foreach (var line in expected)
        {
            Assert.Contains(line, ex.Message, StringComparison.Ordinal);
        }

        // Nine problems and one further line. The exact count also catches follow-on messages,
        // such as a complaint about a transition to "Run" because that state's own clip was not
        // found.
        Assert.Equal(expected.Length + 1, ex.Message.Split('\n').Length);
    }

    [Theory]
    [InlineData("{\n  \"clips\": [\n    { \"name\": \"Idle\" \"length\": 1 }\n  ]\n}", "Bad.anim.json:3: not valid JSON")]
    [InlineData("", "Bad.anim.json:1: the file is empty")]
    [InlineData("[1, 2]", "Bad.anim.json:1: an animator graph is an object")]
    public void Parse_TextThatIsNoGraph_SaysWhereInOneMessage(string json, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => AnimatorGraphLoader.Parse(json, "Bad.anim.json"));
        // The first row lacks a comma on its third line, and the message must point there rather
        // than at the start of the text.
        Assert.StartsWith(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadFolder_ReadsEveryGraphFile_AndReportsAllFilesProblemsTogether()
    {
        string dir = Directory.CreateTempSubdirectory("tarnwick-anim").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Guard.anim.json"), Guard);
            // The graph's name comes from the file name with the whole ".anim.json" ending
            // removed.
            Assert.Equal(["Guard"], AnimatorGraphLoader.LoadFolder(dir).Select(g => g.Name));

            File.WriteAllText(Path.Combine(dir, "A.anim.json"), "{ \"defaultState\": \"X\" }");
            File.WriteAllText(Path.Combine(dir, "B.anim.json"), "{");
            // The good Guard file is still in the folder, yet the load throws as a whole: A parses
            // but names a missing state, B is cut off, and one exception carries both.
            var ex = Assert.Throws<ContentException>(() => AnimatorGraphLoader.LoadFolder(dir));
            Assert.Contains("A.anim.json:1: defaultState: no state named \"X\"", ex.Message, StringComparison.Ordinal);
            Assert.Contains("B.anim.json:", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
