using System.Text.RegularExpressions;

namespace Tarnwick.Game.Tests.Content;

/// <summary>
/// The content is written to be reviewed: every vector and colour (a list of two to four numbers) of the
/// scenes, prefabs and animators stands on one line, as tools/format_content.py writes it.
/// </summary>
public sealed partial class ContentFormatTests
{
    [GeneratedRegex(@"\[\s*-?\d+(?:\.\d+)?(?:[eE][-+]?\d+)?(?:\s*,\s*-?\d+(?:\.\d+)?(?:[eE][-+]?\d+)?){1,3}\s*,?\s*\]")]
    private static partial Regex ShortNumberList();

    [Fact]
    public void EveryVectorOfTheContent_StandsOnOneLine()
    {
        var root = GameBootstrap.DefaultContentRoot;
        var files = new[] { "Scenes", "Prefabs", "Animators" }
            .SelectMany(folder => Directory.GetFiles(Path.Combine(root, folder), "*.json"))
            .ToList();
        Assert.NotEmpty(files);
        var spread = new List<string>();
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            foreach (Match m in ShortNumberList().Matches(text))
            {
                if (m.Value.Contains('\n', StringComparison.Ordinal))
                {
                    int line = text.AsSpan(0, m.Index).Count('\n') + 1;
                    spread.Add($"{Path.GetRelativePath(root, file)}:{line}");
                    break;
                }
            }
        }

        Assert.True(spread.Count == 0, "vectors over several lines (run tools/format_content.py): " + string.Join(", ", spread));
    }

    [Fact]
    public void TheCheck_FindsAVectorSpreadOverLines()
    {
        Assert.Contains("\n", ShortNumberList().Match("\"position\": [\n  1,\n  2.5,\n  -3\n]").Value, StringComparison.Ordinal);
        Assert.DoesNotMatch(ShortNumberList(), "\"array\": [1, 2, 3, 4, 5]");
    }
}
