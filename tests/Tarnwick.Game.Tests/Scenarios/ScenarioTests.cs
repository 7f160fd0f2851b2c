using Tarnwick.Engine.Automation;

namespace Tarnwick.Game.Tests.Scenarios;

/// <summary>Plays every scenario file beside this class on the real content, headless, from the launch screen as the program does.</summary>
public sealed class ScenarioTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ScenarioFolder, "*.scenario").OrderBy(f => f, StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(f));
        }

        return data;
    }

    private static string ScenarioFolder => Path.Combine(AppContext.BaseDirectory, "Scenarios");

    [Theory]
    [MemberData(nameof(Files))]
    public void Scenario_Plays_AndEveryCheckPasses(string file)
    {
        using var game = new GameFixture { ProblemsExpected = true }; // checked below against what the file allows
        var path = Path.Combine(ScenarioFolder, file);

        // As the program plays a script: on the launch screen, its first line once that scene has loaded.
        game.Host.Load(GameBootstrap.LaunchScene);
        var runner = new ScenarioRunner(file, File.ReadAllText(path), game.Context);
        int code = runner.RunHeadless(game.Host);
        Assert.True(code == 0, runner.Message);

        // Problems the game logged (an exception in a component, a scene that does not exist) fail the
        // scenario unless the file allows them with a line "# allows problem: TEXT".
        var allowed = File.ReadLines(path)
            .Where(l => l.StartsWith(AllowsProblem, StringComparison.Ordinal))
            .Select(l => l[AllowsProblem.Length..].Trim())
            .ToList();
        var unexpected = game.Problems
            .Select(p => p.Text)
            .Where(t => !allowed.Exists(a => t.Contains(a, StringComparison.Ordinal)))
            .ToList();
        Assert.True(unexpected.Count == 0, $"{file} logged problems it does not allow:\n" + string.Join("\n", unexpected));
    }

    private const string AllowsProblem = "# allows problem:";
}
