/*
 * Holds the samples' content, catalog and component types to the rules the program relies on.
 * Content is checked through a host, once on the shipped files and once on an empty folder, while
 * the last two tests work on the type registry and the catalog without one.
 */
using Tarnwick.Engine;

namespace Tarnwick.Samples.Tests;

/// <summary>The samples' content as the program's content check sees it, beside the game's.</summary>
public sealed class SampleContentTests
{
    [Fact]
    public void TheShippedSampleFiles_AreSound()
    {
        using var host = new HeadlessHost();
        var library = SampleContent.Install(host.Context);

        Assert.Contains("Timing", library.SceneNames);
        Assert.Empty(library.CheckAll());
    }

    [Fact]
    public void ASampleWhoseSceneHasNoFile_IsAProblemNamingItAndTheSample()
    {
        var empty = Directory.CreateTempSubdirectory("tarnwick-samples-");
        try
        {
            // Declared inside the try, the host is disposed before the finally block deletes the
            // folder.
            using var host = new HeadlessHost();

            var problems = SampleContent.Check(host.Context, empty.FullName, out _);

            Assert.Contains("Scenes/Timing.scene.json: missing; --sample timing opens the scene \"Timing\"", problems);
            // Every catalog sample must be reported, so the check may not stop at the first
            // missing scene.
            Assert.All(SampleCatalog.All, s => Assert.Contains(problems, p => p.StartsWith($"Scenes/{s.Scene}.scene.json: missing", StringComparison.Ordinal)));
        }
        finally
        {
            empty.Delete(true);
        }
    }

    [Fact]
    public void TheGamesAndTheSamplesComponentTypes_LiveInOneProgram()
    {
        // The content check registers both: two component types of one short name would stop it.
        Tarnwick.Game.GameBootstrap.RegisterTypes();
        SamplesAssembly.Register();

        Assert.True(ComponentTypes.TryFind("TimingGame", out var type));
        Assert.Equal(typeof(Tarnwick.Samples.Timing.TimingGame), type);
    }

    [Fact]
    public void EveryCatalogName_IsOneLowerCaseWord_AndUnique()
    {
        var names = SampleCatalog.All.Select(s => s.Name).ToList();

        Assert.All(names, n => Assert.Matches("^[a-z]+$", n));
        // Distinct drops repeats, so a duplicate name makes the second count smaller.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal("platformer or timing", SampleCatalog.NameList);
    }
}
