// Sprites, materials and sprite atlases from bundles, and sprites of late-bound atlases asked for through the
// atlas request event.
using Engine;

namespace Engine.Tests.Content;

public sealed class SpriteAssetTests : EngineTestBase
{
    /// <summary>
    /// Bundles and the atlas manager are reached through static members, and the tests never
    /// unsubscribe their AtlasRequested handlers. They are cleared here because the
    /// unanswered-request test needs a manager with no handler and no known atlas.
    /// </summary>
    public override void Dispose()
    {
        Bundle.UnloadAllBundles(true);
        SpriteAtlasManager.Reset();
        base.Dispose();
    }

    /// <summary>A 4 x 2 image whose pixel (x, y) is (x * 60, y * 100, 7, 255), bottom row first.</summary>
    private static byte[] Png()
    {
        var rgba = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                // Four bytes per pixel, rows of four. Pixel (2, 1) starts at (1 * 4 + 2) * 4 = 24
                // and holds 120, 100, 7, 255. The largest red is 3 * 60 = 180, so the casts to
                // byte lose nothing.
                int o = (y * 4 + x) * 4;
                rgba[o] = (byte)(x * 60); rgba[o + 1] = (byte)(y * 100); rgba[o + 2] = 7; rgba[o + 3] = 255;
            }
        return ImageCodec.EncodePng(rgba, 4, 2);
    }

    /// <summary>
    /// Wraps the fields in a document of one data object, which is also the root. Both arguments
    /// are pasted in unescaped, so fields must already be valid JSON. In this kind of string single
    /// braces are text and only double braces insert a value.
    /// </summary>
    private static string Data(string type, string fields) =>
        $$"""{ "format": 1, "kind": "asset", "root": 1, "objects": [ { "id": 1, "kind": "data", "type": "{{type}}", "fields": {{fields}} } ] }""";

    /// <summary>"icons.ab": a texture, a sprite of its right half, and the atlas "icons" holding that sprite.</summary>
    private static Bundle Icons()
    {
        // Each asset takes two calls: AddEntry stores the bytes, and AddAsset ties a name, path
        // and type to that entry. The references between the assets give a name without a bundle,
        // so they are resolved inside this one. The rect starts at x = 2 and is 2 wide on a sheet
        // of 4, which makes the star the right half.
        var w = new BundleWriter("icons.ab");
        w.AddEntry("sheet.png", Png(), false);
        w.AddAsset("sheet", "Assets/Icons/sheet.png", "Engine.Texture2D", "sheet.png");
        w.AddEntry("star.sprite.json", BundleFixtures.Utf8(Data("Engine.Sprite",
            """{ "texture": { "$asset": { "name": "sheet", "type": "Engine.Texture2D" } }, "rect": { "x": 2, "y": 0, "width": 2, "height": 2 }, "pivot": [0, 1], "pixelsPerUnit": 50, "border": [1, 0, 0, 0] }""")), true);
        w.AddAsset("star", "Assets/Icons/star.sprite", "Engine.Sprite", "star.sprite.json");
        w.AddEntry("icons.atlas.json", BundleFixtures.Utf8(Data("Engine.SpriteAtlas",
            """{ "tag": "icons", "sprites": [ { "$asset": { "name": "star", "type": "Engine.Sprite" } } ] }""")), true);
        w.AddAsset("icons", "Assets/Icons/icons.atlas", "Engine.SpriteAtlas", "icons.atlas.json");
        w.AddEntry("tint.mat.json", BundleFixtures.Utf8(Data("Engine.Material",
            """{ "shader": "Unlit/Texture", "colors": { "_Color": [1, 0, 0, 0.5] }, "floats": { "_Glow": 2 }, "textures": { "_MainTex": { "$asset": { "name": "sheet" } } } }""")), true);
        w.AddAsset("tint", "Assets/Icons/tint.mat", "Engine.Material", "tint.mat.json");
        return Bundle.LoadFromStream(new MemoryStream(w.ToBytes()))!;
    }

    /// <summary>"ui.ab": a sprite that lives in the late-bound atlas "icons".</summary>
    private static Bundle Ui()
    {
        // The sprite has no texture of its own, only an atlas tag and a sprite name. Nothing in
        // this bundle says which bundle holds the atlas, so a handler of AtlasRequested has to
        // supply it.
        var w = new BundleWriter("ui.ab");
        w.AddEntry("star.sprite.json", BundleFixtures.Utf8(Data("Engine.Sprite",
            """{ "atlas": "icons", "sprite": "star", "rect": { "width": 2, "height": 2 }, "pivot": [0, 1] }""")), true);
        w.AddAsset("star", "Assets/UI/star.sprite", "Engine.Sprite", "star.sprite.json");
        return Bundle.LoadFromStream(new MemoryStream(w.ToBytes()))!;
    }

    private static byte[] RightHalf()
    {
        var expected = new byte[2 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
            {
                // The expected picture is 2 wide, but its colours come from sheet columns 2 and 3,
                // hence x + 2: red is 120 and then 180 in both rows.
                int o = (y * 2 + x) * 4;
                expected[o] = (byte)((x + 2) * 60); expected[o + 1] = (byte)(y * 100); expected[o + 2] = 7; expected[o + 3] = 255;
            }
        return expected;
    }

    [Fact]
    public void SpritesAtlasesAndMaterialsLoadWithTheirParts()
    {
        var icons = Icons();
        var sheet = icons.LoadAsset<Texture2D>("sheet")!;
        var star = icons.LoadAsset<Sprite>("star")!;
        // The sprite, and below it the material, must hold the very texture object that the bundle
        // hands out, not a second decoded copy.
        Assert.Same(sheet, star.Texture);
        Assert.Equal(new Rect(2, 0, 2, 2), star.Rect);
        Assert.Equal(new Vector2(0, 1), star.Pivot);
        Assert.Equal((50f, new Vector4(1, 0, 0, 0)), (star.PixelsPerUnit, star.Border));
        var atlas = icons.LoadAsset<SpriteAtlas>("icons")!;
        Assert.Equal(("icons", 1), (atlas.Tag, atlas.SpriteCount));
        Assert.Same(star, atlas.GetSprite("star"));
        var tint = icons.LoadAsset<Material>("tint")!;
        Assert.Equal("Unlit/Texture", tint.Shader!.Name);
        Assert.Equal(new Color(1, 0, 0, 0.5f), tint.GetColor("_Color"));
        Assert.Equal(2f, tint.GetFloat("_Glow"));
        Assert.Same(sheet, tint.GetTexture("_MainTex"));
    }

    [Fact]
    public void LateBoundSpriteAnsweredAtOnceDrawsTheAtlasPixels()
    {
        var icons = Icons();
        var asked = new List<string>();
        // Subscribed before the sprite is loaded, because the request is raised during the load.
        // The reply comes inside the handler, so the pixels are already there when LoadAsset
        // returns.
        SpriteAtlasManager.AtlasRequested += (tag, reply) => { asked.Add(tag); reply(icons.LoadAsset<SpriteAtlas>(tag)); };
        var sprite = Ui().LoadAsset<Sprite>("star")!;
        Assert.Equal(new[] { "icons" }, asked);
        Assert.Equal(RightHalf(), sprite.Texture.GetRawTextureData());
        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
        // Once the atlas is known, later loads of another bundle's sprite take the atlas's own sprite.
        var again = Bundle.LoadFromStream(new MemoryStream(UiNamed("ui2.ab")))!.LoadAsset<Sprite>("star");
        // The second load returns the sprite object of icons.ab itself, and the list of asked tags
        // still has one entry, so the known atlas was used without raising the event again.
        Assert.Same(icons.LoadAsset<Sprite>("star"), again);
        Assert.Single(asked);
    }

    /// <summary>
    /// The same late-bound sprite in a bundle of any name, so that a test can load a further bundle
    /// beside "ui.ab" or after it.
    /// </summary>
    private static byte[] UiNamed(string name)
    {
        var w = new BundleWriter(name);
        w.AddEntry("star.sprite.json", BundleFixtures.Utf8(Data("Engine.Sprite", """{ "atlas": "icons", "sprite": "star", "rect": { "width": 2, "height": 2 } }""")), true);
        w.AddAsset("star", "Assets/UI/star.sprite", "Engine.Sprite", "star.sprite.json");
        return w.ToBytes();
    }

    [Fact]
    public void LateBoundSpriteDrawsNothingUntilALateReply()
    {
        Action<SpriteAtlas?>? pending = null;
        // Keeps the reply instead of calling it, so the load has to finish without an atlas.
        SpriteAtlasManager.AtlasRequested += (_, reply) => pending = reply;
        var sprite = Ui().LoadAsset<Sprite>("star")!;
        Assert.NotNull(pending);
        Assert.All(sprite.Texture.GetRawTextureData(), b => Assert.Equal(0, b)); // transparent: draws nothing
        // Read before the reply, so that a higher number afterwards shows the change was announced
        // on the texture already held.
        int version = sprite.Texture.Version;
        var icons = Icons();
        pending!(icons.LoadAsset<SpriteAtlas>("icons"));
        // The sprite is not loaded again: the late reply fills the texture that its holder already
        // has.
        Assert.Equal(RightHalf(), sprite.Texture.GetRawTextureData());
        Assert.True(sprite.Texture.Version > version);
        // A late reply also registers the atlas under its tag, so Find returns it from then on.
        Assert.Same(icons.LoadAsset<SpriteAtlas>("icons"), SpriteAtlasManager.Find("icons"));
    }

    [Fact]
    public void UnansweredRequestLeavesTheSpriteEmptyAndSaysSo()
    {
        // With no handler subscribed the load still gives a usable sprite, with a clear texture
        // and a warning that names the tag.
        var sprite = Ui().LoadAsset<Sprite>("star")!;
        Assert.All(sprite.Texture.GetRawTextureData(), b => Assert.Equal(0, b));
        Assert.Contains(LoggedOf(LogKind.Warning), l => l.Message.Contains("icons") && l.Message.Contains("nothing answers"));
        // The other way to get no atlas: a handler that answers with null. The sprite must again
        // come out empty and the load must not throw.
        SpriteAtlasManager.AtlasRequested += (_, reply) => reply(null);
        var other = Bundle.LoadFromStream(new MemoryStream(UiNamed("ui3.ab")))!.LoadAsset<Sprite>("star")!;
        Assert.All(other.Texture.GetRawTextureData(), b => Assert.Equal(0, b));
    }
}
