// The bundle layer's helpers for Lua read from bundles or the content folder, and the projector shader refresh.
using System.Text;
using AssetBundles;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Content;

/// <summary>
/// Exercises the static Utility helpers that find Lua modules and refresh projector shaders. With
/// beBundle off, a dotted module name is read from the content folder; after InitBundleState it is
/// read from a bundle registered through AddSearchBundle. DoFile builds on the same lookup and runs
/// the text in a Lua state. Since the flag and the bundle map are static, the constructor and
/// Dispose both reset them so that no test inherits another's setting.
/// </summary>
public sealed class BundleUtilityTests : HostWorld
{
    /// <summary>
    /// One source holds both stages, picked by the VERTEX and FRAGMENT defines; the shader tests
    /// need valid text but never look at what it draws.
    /// </summary>
    private const string ProjectedShaderText = """
        #pragma property _Color color 1 1 1 1
        #ifdef VERTEX
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #endif
        #ifdef FRAGMENT
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() { finalColor = _Color; }
        #endif
        """;

    public BundleUtilityTests()
    {
        Utility.beBundle = false;
        Utility.BundleMap.Clear();
    }

    public override void Dispose()
    {
        Utility.beBundle = false;
        // Bundles are unloaded before the map is cleared, because the map is what still leads to
        // them; true also destroys the assets loaded from them.
        foreach (var bundle in Utility.BundleMap.Values) bundle.Unload(true);
        Utility.BundleMap.Clear();
        base.Dispose();
    }

    private static Bundle LuaBundle(string bundleName, string assetPath, string text)
    {
        var writer = new BundleWriter(bundleName);
        writer.AddEntry("a0", Encoding.UTF8.GetBytes(text), compress: true);
        // The asset is named by the last part of its path, so
        // "Assets/AssetBundles/lua/qx/Battle.lua.bytes" is stored as "Battle.lua.bytes".
        writer.AddAsset(Path.GetFileName(assetPath), assetPath, AssetTypeNames.TextAsset, "a0");
        return Bundle.LoadFromStream(new MemoryStream(writer.ToBytes()))!;
    }

    [Fact]
    public void WithoutBundlesModulesComeFromTheContentFolderAndRunByName()
    {
        // Dots in a module name become folders: "qx.util.calc" is looked up as
        // lua/qx/util/calc.lua under the content path.
        Directory.CreateDirectory(Path.Combine(Folders.ContentPath, "lua", "qx", "util"));
        File.WriteAllText(Path.Combine(Folders.ContentPath, "lua", "qx", "util", "calc.lua"), "return 40 + 2, '中文'");

        Assert.Equal("return 40 + 2, '中文'", Encoding.UTF8.GetString(Utility.ReadFile("qx.util.calc")!));
        Assert.Null(Utility.ReadFile("qx.util.missing"));

        using var state = new Lua.LuaState();
        var results = Utility.DoFile(state, "qx.util.calc");
        // A Lua integer arrives as a 64-bit long, hence 42L, and the non-ASCII text shows that
        // UTF-8 survives the way through Lua.
        Assert.Equal(new object?[] { 42L, "中文" }, results);
    }

    /// <summary>
    /// Two failures take the same way out, null plus a logged error: a module that does not exist,
    /// and one whose text "return (" does not compile.
    /// </summary>
    [Theory]
    [InlineData("qx.util.missing", "no Lua module qx.util.missing")]
    [InlineData("qx.util.broken", "qx.util.broken")]
    public void DoFileLogsAFailureAndGivesNone(string module, string logged)
    {
        Directory.CreateDirectory(Path.Combine(Folders.ContentPath, "lua", "qx", "util"));
        File.WriteAllText(Path.Combine(Folders.ContentPath, "lua", "qx", "util", "broken.lua"), "return (");

        using var state = new Lua.LuaState();
        Assert.Null(Utility.DoFile(state, module));
        Assert.True(Log.Has(LogKind.Error, logged));
        // Running another chunk shows that the failed call left the state usable.
        Assert.Equal(3L, state.DoString("return 1 + 2", "after")[0]);
    }

    [Fact]
    public void WithBundlesModulesComeFromTheirSearchBundleWhoseTextIsGivenBack()
    {
        Utility.InitBundleState();
        var bundle = LuaBundle("lua_qx_battle", "Assets/AssetBundles/lua/qx/Battle.lua.bytes", "return 'battle'");
        // The bundle name is built from the module name in lower case with underscores, so
        // "qx.Battle" is sought in "lua_qx_battle"; a bundle registered under another name would
        // not be found.
        Utility.AddSearchBundle("lua_qx_battle", bundle);

        Assert.Equal("return 'battle'", Encoding.UTF8.GetString(Utility.ReadFile("qx.Battle")!));
        // The text asset is destroyed once its bytes are taken; the next read loads it again.
        Assert.Equal("return 'battle'", Encoding.UTF8.GetString(Utility.ReadFile("qx.Battle")!));

        // A module whose bundle was never registered gives null and an error naming the expected
        // bundle; there is no content folder file here to fall back on.
        Assert.Null(Utility.ReadFile("qx.Other"));
        Assert.True(Log.Has(LogKind.Error, "Cannot find lua_qx_other in bundle map. Forget calling LuaLoader.AddBundle(xxx)??"));
    }

    [Fact]
    public void ProjectorsTakeTheShaderFoundByTheirMaterialsShaderName()
    {
        // Two separate shader objects share one name, so only the identity check at the end can
        // tell whether the material was switched from one to the other.
        var carried = Shader.FromSource("Test/Projected", ProjectedShaderText);
        var current = Shader.FromSource("Test/Projected", ProjectedShaderText);
        Func<string, Shader?> lookup = name => name == "Test/Projected" ? current : null;
        Shader.AddLookup(lookup);
        try
        {
            var projected = new Material(carried);
            var unknown = new Material(Shader.FromSource("Test/Unknown", ProjectedShaderText));
            // The shader is remembered beforehand, since the lookup answers null for its name and
            // the material must keep exactly this object.
            var unknownShader = unknown.Shader;
            new SceneObject("Shadow").AddComponent<Projector>()!.Material = projected;
            new SceneObject("Other").AddComponent<Projector>()!.Material = unknown;
            // A projector without a material is in the scene as well, and the refresh has to pass
            // over it without throwing.
            new SceneObject("Bare").AddComponent<Projector>();

            Utility.ReplaceShadersInCurrentScene();

            Assert.Same(current, projected.Shader);
            Assert.Same(unknownShader, unknown.Shader);
        }
        finally
        {
            // The lookup is registered in static state, so it is removed even when an assertion
            // fails; otherwise later tests would find this shader by name.
            Shader.RemoveLookup(lookup);
        }
    }
}
