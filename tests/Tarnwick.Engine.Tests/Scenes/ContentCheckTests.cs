using Tarnwick.Engine.Content;

namespace Tarnwick.Engine.Tests.Content;

/// <summary>A component that asks for at least <see cref="Needed"/> prices, none below 0.</summary>
public sealed class ProbeShop : Component, IContentChecked
{
    public int Needed = 2;
    public List<int> Prices = new();

    public void CheckContent(ContentCheck check)
    {
        if (Prices.Count < Needed)
        {
            check.Problem(nameof(Prices), $"{Needed} prices needed, found {Prices.Count}");
        }

        for (int i = 0; i < Prices.Count; i++)
        {
            if (Prices[i] < 0)
            {
                check.Problem($"Prices[{i}]", "a price cannot be negative");
            }
        }
    }
}

[Collection("engine")]
public sealed class ContentCheckTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Build_ComponentFindsFaultsInItsValues_EachIsReportedAtTheLineThatSetsIt()
    {
        _content.Scene("Shop", """
            {
              "objects": [
                { "name": "Counter", "children": [
                  { "name": "Till", "components": {
                    "ProbeShop": { "Needed": 3,
                                   "Prices": [5, -1] }
                  } },
                  { "name": "Empty", "components": { "ProbeShop": {} } }
                ] }
              ]
            }
            """);

        var message = Assert.Throws<ContentException>(() => _content.Library().Build("Shop")).Message;

        Assert.Equal(
            [
                "Scene \"Shop\" cannot be loaded: 3 problems",
                "Shop.scene.json:6: Counter/Till: ProbeShop.Prices: 3 prices needed, found 2",
                "Shop.scene.json:6: Counter/Till: ProbeShop.Prices[1]: a price cannot be negative",
                "Shop.scene.json:8: Counter/Empty: ProbeShop.Prices: 2 prices needed, found 0 (not set in the file)",
            ],
            message.Split('\n'));
    }

    [Fact]
    public void Build_PrefabInstanceOverride_IsCheckedWithTheOverrideApplied()
    {
        _content.Prefab("Stall", """{ "root": { "name": "Stall", "components": { "ProbeShop": { "Prices": [1, 2] } } } }""");
        _content.Scene("Market", """
            { "objects": [
              { "prefab": "Stall", "name": "Good" },
              { "prefab": "Stall", "name": "Bad",
                "overrides": { "": { "ProbeShop": { "Prices": [-3, 2] } } } }
            ] }
            """);

        var message = Assert.Throws<ContentException>(() => _content.Library().Build("Market")).Message;

        Assert.Equal(["Scene \"Market\" cannot be loaded: 1 problem", "Market.scene.json:4: Bad: ProbeShop.Prices[0]: a price cannot be negative"], message.Split('\n'));
    }

    [Fact]
    public void CheckAll_ListsTheFaultsOfASoundlyTypedFile()
    {
        _content.Scene("Fine", """{ "objects": [ { "name": "Till", "components": { "ProbeShop": { "Prices": [1, 2] } } } ] }""");
        _content.Scene("Short", """{ "objects": [ { "name": "Till", "components": { "ProbeShop": { "Prices": [1] } } } ] }""");

        var problems = _content.Library().CheckAll();

        Assert.Equal(["Short.scene.json:1: Till: ProbeShop.Prices: 2 prices needed, found 1"], problems);
    }
}
