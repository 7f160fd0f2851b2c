using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Samples.Tests.Scenarios;

/// <summary>Plays every scenario file beside this class headless, on the sample its name begins with, as <c>--sample NAME --script FILE</c> does.</summary>
public sealed class SampleScenarioTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ScenarioFolder, "*.scenario").Order(StringComparer.Ordinal))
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
        // "timing_round.scenario" plays the sample "timing".
        var sample = SampleCatalog.Find(file[..file.IndexOf('_', StringComparison.Ordinal)]);
        Assert.True(sample != null, $"{file} does not begin with a sample's name and '_'");
        var data = Directory.CreateTempSubdirectory("tarnwick-sample-scenario-");
        try
        {
            // A store on disk as the program has it, so "expect saved" checks what reached the file.
            using var run = new SampleFixture(new JsonFilePreferenceStore(data.FullName));
            run.Open(sample.Name);
            var runner = new ScenarioRunner(file, File.ReadAllText(Path.Combine(ScenarioFolder, file)), run.Context);

            int code = runner.RunHeadless(run.Host);

            Assert.True(code == 0, runner.Message);
        }
        finally
        {
            data.Delete(true);
        }
    }
}
