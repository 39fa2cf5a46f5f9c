// The lookup table on its own: first entry wins, duplicates reported once each, counts per bundle position.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Content;

/// <summary>
/// Checks two tables that map a name to where it is found: assets to bundle names, and sprites to
/// atlas names. Both are filled through their public lists and then indexed by OnAfterLoad, which
/// has to run before any lookup and is also where duplicates are reported. The log capture lets the
/// tests count those reports, and Table builds a ready asset table from bundle names and name-index
/// pairs.
/// </summary>
public sealed class AssetLookupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the error counts start from nothing every time.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    private static AssetLookup Table(string[] bundles, params (string Name, int Index)[] entries)
    {
        var table = new AssetLookup { assetBundleNames = bundles.ToList() };
        foreach (var (name, index) in entries) table.assets.Add(new AssetLookup.Pair { assetName = name, assetBundleIndex = index });
        // Indexing comes last, since it works on the pairs and bundle names present at that
        // moment.
        table.OnAfterLoad();
        return table;
    }

    [Fact]
    public void A_name_in_two_bundles_resolves_to_the_first_and_one_error_names_both()
    {
        var table = Table(["a.ab", "b.ab"], ("x", 0), ("y", 1), ("x", 1));
        Assert.Equal("a.ab", table["x"]);
        Assert.Equal("b.ab", table["y"]);
        Assert.Null(table["z"]);
        // The message lists the bundle that was kept first and the rejected one after it.
        Assert.Equal(1, _log.Count(LogKind.Error, "Duplicate asset ! please check:x,path:a.ab|b.ab"));
    }

    [Fact]
    public void Counts_go_by_the_first_position_of_a_bundle_name()
    {
        var table = Table(["a.ab", "b.ab", "a.ab"], ("x", 0), ("y", 2), ("z", 0), ("w", 1), ("x", 1));
        // The pairs x and z, both at position 0, make the 2.
        Assert.Equal(2, table.GetAssetCountInAssetBundle("a.ab")); // y points at the second "a.ab"; the dropped x is not counted
        Assert.Equal(1, table.GetAssetCountInAssetBundle("b.ab"));
        Assert.Equal(0, table.GetAssetCountInAssetBundle("c.ab"));
        // Lookup and counting differ here: y is left out of the count, yet its position 2 still
        // resolves to the name "a.ab".
        Assert.Equal("a.ab", table["y"]);
    }

    [Fact]
    public void Pairs_are_equal_by_both_fields_and_an_index_out_of_range_names_no_bundle()
    {
        Assert.Equal(new AssetLookup.Pair { assetName = "x", assetBundleIndex = 1 }, new AssetLookup.Pair { assetName = "x", assetBundleIndex = 1 });
        Assert.NotEqual(new AssetLookup.Pair { assetName = "x", assetBundleIndex = 1 }, new AssetLookup.Pair { assetName = "x", assetBundleIndex = 2 });
        // Position 5 in a list of one name gives null, the same answer as for an unknown asset,
        // and not an exception.
        Assert.Null(Table(["a.ab"], ("x", 5))["x"]);
    }

    [Fact]
    public void The_atlas_table_answers_minus_one_for_an_unknown_sprite_and_keeps_the_first_pair()
    {
        var table = new AtlasReferenceData();
        table.spriteAtlasPairList.Add(new AtlasReferenceData.SpriteAtlasPair { spriteName = "icon", atlasName = "ui" });
        table.spriteAtlasPairList.Add(new AtlasReferenceData.SpriteAtlasPair { spriteName = "icon", atlasName = "other" });
        table.OnAfterLoad();
        Assert.Equal("ui", table["icon"]);
        // An unknown sprite gives the text "-1" and not null, so callers of this table have to
        // compare with that string.
        Assert.Equal("-1", table["missing"]);
        Assert.Equal(1, _log.Count(LogKind.Error, "Duplicate asset ! please check:icon"));
        Assert.Equal("Assets/WorkAssets/config/AtlasReferenceData.asset", AtlasReferenceData.atlasReferenceDataPath);
    }
}
