using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Tarnwick.Samples.Tests;

/// <summary>
/// The samples sit beside the game: no type of the game's mission, menu, progress or ad code (the game's
/// assembly as a whole) refers to them, and they use only the engine. Read from the assemblies' metadata,
/// so a reference anywhere (a field, a signature, a base type, an attribute, a call in a method body, a
/// type or scene loaded by its name) is found.
/// </summary>
public sealed class IsolationTests
{
    private const string Samples = "Tarnwick.Samples";

    /// <summary>Every place the assembly at <paramref name="path"/> names <paramref name="other"/> or something of it.</summary>
    private static List<string> Mentions(string path, string other)
    {
        using var file = File.OpenRead(path);
        using var pe = new PEReader(file);
        var md = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (var h in md.AssemblyReferences)
        {
            if (md.GetString(md.GetAssemblyReference(h).Name) == other)
            {
                found.Add($"references the assembly {other}");
            }
        }

        foreach (var h in md.TypeReferences)
        {
            var t = md.GetTypeReference(h);
            if (InSpace(md.GetString(t.Namespace), other))
            {
                found.Add($"uses the type {md.GetString(t.Namespace)}.{md.GetString(t.Name)}");
            }
        }

        foreach (var h in md.TypeDefinitions)
        {
            var t = md.GetTypeDefinition(h);
            if (InSpace(md.GetString(t.Namespace), other))
            {
                found.Add($"defines the type {md.GetString(t.Namespace)}.{md.GetString(t.Name)}");
            }
        }

        // A name in a string would reach it by reflection or by a scene's name.
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = md.GetNextHandle(h))
        {
            string s = md.GetUserString(h);
            if (s.Contains(other, StringComparison.Ordinal) || (other == Samples && SampleSceneNames().Contains(s)))
            {
                found.Add($"holds the string \"{s}\"");
            }
        }

        return found;
    }

    private static bool InSpace(string ns, string space) => ns == space || ns.StartsWith(space + ".", StringComparison.Ordinal);

    private static HashSet<string> SampleSceneNames() => SampleCatalog.All.Select(s => s.Scene).ToHashSet(StringComparer.Ordinal);

    private static string PathOf(Assembly a) => a.Location;

    [Fact]
    public void TheGamesAssembly_NeverMentionsTheSamples()
    {
        var game = typeof(Tarnwick.Game.GameBootstrap).Assembly;

        Assert.Empty(Mentions(PathOf(game), Samples));
    }

    [Fact]
    public void TheCheck_FindsTheSamples_WhereTheyAreMentioned()
    {
        // This test assembly uses the samples' types and names a sample scene: the check must see both.
        const string scene = "Timing";
        Assert.Contains(scene, SampleSceneNames());

        var found = Mentions(PathOf(typeof(IsolationTests).Assembly), Samples);

        Assert.Contains($"references the assembly {Samples}", found);
        Assert.Contains($"uses the type {Samples}.SampleCatalog", found);
        Assert.Contains("holds the string \"Timing\"", found);
    }

    [Theory]
    [InlineData("Tarnwick.Game")]
    [InlineData("Tarnwick.Shooter")]
    [InlineData("Tarnwick.Services")]
    [InlineData("Tarnwick.Desktop")]
    [InlineData("Raylib-cs")]
    public void TheSamples_UseTheEngineOnly(string layer) =>
        Assert.Empty(Mentions(PathOf(typeof(SampleCatalog).Assembly), layer));
}
