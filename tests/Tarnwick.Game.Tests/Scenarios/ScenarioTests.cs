using Tarnwick.Engine.Automation;

namespace Tarnwick.Game.Tests.Scenarios;

/// <summary>Plays every scenario file beside this class on the real content, headless.</summary>
[Collection("engine")]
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
        using var game = new GameFixture();
        var path = Path.Combine(ScenarioFolder, file);
        var runner = new ScenarioRunner(file, File.ReadAllText(path), game.Context);
        int code = runner.RunHeadless(game.Host);
        Assert.True(code == 0, runner.Message);
    }
}
