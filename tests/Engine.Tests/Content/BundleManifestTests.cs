// The manifest asset: complete dependency lists from direct ones, cycles and unknown bundles refused, JSON round trip.
using System.Text;
using Engine;

namespace Engine.Tests.Content;

/// <summary>
/// Exercises BundleManifest through both of its entrances. Make builds manifests from name and
/// dependency pairs by way of Create, while the last theory hands raw JSON to Parse, so the
/// refusals of each are checked separately. A refusal is expected as a ContentFormatException, and
/// a fragment of its message tells one cause from another.
/// </summary>
public class BundleManifestTests
{
    /// <summary>
    /// The last two values of each tuple stay zero because no test here looks at them.
    /// </summary>
    private static BundleManifest Make(params (string Name, string[] Deps)[] bundles) =>
        BundleManifest.Create(bundles.Select(b => (b.Name, (IReadOnlyList<string>)b.Deps, 0u, 0L)));

    [Fact]
    public void CompleteListsFollowEveryLevelOnceWithoutTheBundleItself()
    {
        // ui_battle -> (ui_main, fx) ; ui_main -> ui_common ; fx -> (ui_common, shaders) ; ui_common -> shaders
        var m = Make(
            ("shaders.ab", []),
            ("ui_common.ab", ["shaders.ab"]),
            ("ui_main.ab", ["ui_common.ab"]),
            ("fx.ab", ["ui_common.ab", "shaders.ab"]),
            ("ui_battle.ab", ["ui_main.ab", "fx.ab"]));
        // The order is part of the check: direct dependencies come first, then the next level.
        // Going depth first would give ui_main, ui_common, shaders, fx instead. ui_common is
        // reached through both ui_main and fx but is listed once.
        Assert.Equal(new[] { "ui_main.ab", "fx.ab", "ui_common.ab", "shaders.ab" }, m.GetAllDependencies("ui_battle.ab"));
        Assert.Equal(new[] { "ui_main.ab", "fx.ab" }, m.GetDirectDependencies("ui_battle.ab"));
        Assert.Equal(new[] { "ui_common.ab", "shaders.ab" }, m.GetAllDependencies("ui_main.ab"));
        Assert.Empty(m.GetAllDependencies("shaders.ab"));
        // A name the manifest does not hold gives an empty list, not an exception, just like a
        // bundle without dependencies.
        Assert.Empty(m.GetAllDependencies("unknown.ab"));
        // Bundles come back in the order they were given to Make, not sorted by name.
        Assert.Equal(new[] { "shaders.ab", "ui_common.ab", "ui_main.ab", "fx.ab", "ui_battle.ab" }, m.GetAllBundles());

        var back = BundleManifest.Parse(m.ToBytes());
        foreach (var name in m.GetAllBundles())
            Assert.Equal(m.GetAllDependencies(name), back.GetAllDependencies(name));
    }

    [Theory]
    [InlineData("a>b b>c c>a", "dependency cycle")]
    [InlineData("a>a", "dependency cycle")]
    [InlineData("a>b b>c c>nowhere", "unknown bundle nowhere.ab")]
    public void CyclesAndUnknownBundlesAreRefused(string edges, string message)
    {
        // "x>y" makes bundle x.ab depend on y.ab; every x named on the left is a bundle.
        var pairs = edges.Split(' ').Select(e => e.Split('>')).ToList();
        // For "a>b b>c c>nowhere" this gives the bundles a.ab, b.ab and c.ab with one dependency
        // each. nowhere stands only on the right, so it never becomes a bundle.
        var bundles = pairs.Select(p => p[0]).Distinct()
            .Select(n => (n + ".ab", pairs.Where(p => p[0] == n).Select(p => p[1] + ".ab").ToArray())).ToArray();
        var e = Assert.Throws<ContentFormatException>(() => Make(bundles));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ABundleListedTwiceIsRefused()
    {
        var e = Assert.Throws<ContentFormatException>(() => Make(("a.ab", []), ("a.ab", [])));
        Assert.Contains("duplicate bundle a.ab", e.Message);
    }

    [Theory]
    [InlineData("""{"format":1,"bundles":[{"name":"a.ab","dependencies":[],"allDependencies":["a.ab"],"crc":0,"size":0}]}""", "lists itself")]
    [InlineData("""{"format":1,"bundles":[{"name":"a.ab","dependencies":[],"allDependencies":[],"crc":0,"size":0},{"name":"a.ab","dependencies":[],"allDependencies":[],"crc":0,"size":0}]}""", "duplicate bundle")]
    [InlineData("""{"format":1,"bundles":[{"name":"../a.ab","dependencies":[],"allDependencies":[],"crc":0,"size":0}]}""", "")]
    [InlineData("""{"format":1,"bundles":[{"name":"a.ab","dependencies":[3],"allDependencies":[],"crc":0,"size":0}]}""", "non-text")]
    [InlineData("""{"format":2,"bundles":[]}""", "unsupported format 2")]
    [InlineData("""{"format":1,"bundles":[""", "invalid JSON")]
    public void DamagedManifestsAreRefused(string json, string message)
    {
        // Assert.Throws accepts only the exact type, so a failure of the JSON reader has to arrive
        // as a ContentFormatException too. The "lists itself" case shows that the stored complete
        // list is checked in its own right, since the direct list beside it is empty.
        var e = Assert.Throws<ContentFormatException>(() => BundleManifest.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(message, e.Message);
    }
}
