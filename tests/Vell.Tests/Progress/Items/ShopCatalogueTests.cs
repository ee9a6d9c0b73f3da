using Engine.Testing;
using Tarnwick;
using Xunit;
using Assets = Engine.ContentSystem.Content;

namespace Vell.Tests;

/// <summary>The checked-in shop catalogue is exactly what the catalogue builder makes from the items, and its layout is what buying relies on.</summary>
public sealed class ShopCatalogueTests : IDisposable
{
    const string RewriteVariable = "VELL_WRITE_SHOP_INVENTORY";
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheCheckedInCatalogueIsWhatTheBuilderMakesFromTheItems()
    {
        string file = TestPaths.InRepository("content", ShopCatalogue.FilePath);
        string built = ShopCatalogue.BuildText(Assets.Load<ShopInventory>(ShopInventory.AssetName), EquipmentManager.Instance.AllItems);
        if (Environment.GetEnvironmentVariable(RewriteVariable) == "1") File.WriteAllText(file, built);
        Assert.True(built == File.ReadAllText(file),
            $"content/{ShopCatalogue.FilePath} is not what the catalogue builder makes from the items. Rewrite it with:\n"
            + $"  {RewriteVariable}=1 dotnet test tests/Vell.Tests --filter {nameof(TheCheckedInCatalogueIsWhatTheBuilderMakesFromTheItems)}");
    }
}
