using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game.Tests.Content;

/// <summary>
/// Every scene and prefab builds the same objects, field by field, as when the reference was taken: a change
/// to how content is written (its layout, includes, overrides) must not change what it builds. The reference
/// (BuiltContent.digests beside this file) holds each file's dump length and digest (<see cref="BuiltSceneDump"/>);
/// a file that differs has its dump written to a temporary folder, to compare with a dump of the content
/// before the change. When content is changed on purpose, set TARNWICK_WRITE_BUILT_DUMPS to a folder: the
/// test then writes every dump and a new BuiltContent.digests there.
/// </summary>
public sealed class BuiltContentTests
{
    private const string WriteTo = "TARNWICK_WRITE_BUILT_DUMPS";

    [Fact]
    public void EveryContentFile_BuildsTheSameObjects_AsTheReference()
    {
        using var game = new GameFixture();
        var library = game.Context.GetService<ContentLibrary>()!;
        var built = new List<(string File, string Dump)>();
        foreach (var scene in library.SceneNames)
        {
            built.Add((scene + ContentLibrary.SceneSuffix, BuiltSceneDump.Of(library.Build(scene), game.Context.Assets)));
        }

        foreach (var prefab in library.PrefabNames)
        {
            built.Add((prefab + ContentLibrary.PrefabSuffix, BuiltSceneDump.Of(library.GetPrefab(prefab), game.Context.Assets)));
        }

        var folder = Environment.GetEnvironmentVariable(WriteTo);
        var digests = new StringBuilder();
        foreach (var (file, dump) in built)
        {
            digests.Append(Digest(file, dump)).Append('\n');
            if (folder is { Length: > 0 })
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, file + ".dump"), dump);
            }
        }

        if (folder is { Length: > 0 })
        {
            File.WriteAllText(Path.Combine(folder, "BuiltContent.digests"), digests.ToString());
            return;
        }

        var reference = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "BuiltContent.digests"));
        var differing = new List<string>();
        var written = Path.Combine(Path.GetTempPath(), "tarnwick-built-dumps-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        foreach (var (file, dump) in built)
        {
            var expected = Array.Find(reference, l => l.StartsWith(file + " ", StringComparison.Ordinal));
            if (expected != Digest(file, dump))
            {
                Directory.CreateDirectory(written);
                File.WriteAllText(Path.Combine(written, file + ".dump"), dump);
                differing.Add(expected == null ? file + " (not in the reference)" : file);
            }
        }

        foreach (var line in reference)
        {
            var file = line.Split(' ')[0];
            if (!built.Exists(b => b.File == file))
            {
                differing.Add(file + " (in the reference, not in the content)");
            }
        }

        Assert.True(differing.Count == 0, $"built differently from the reference: {string.Join(", ", differing)}; their dumps are in {written}");
    }

    private static string Digest(string file, string dump)
    {
        int lines = dump.AsSpan().Count('\n');
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(dump)));
        return $"{file} {lines.ToString(CultureInfo.InvariantCulture)} {hash}";
    }
}
