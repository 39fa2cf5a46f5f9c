// The importers of the assets whose documents name their parts: sprites (a texture rectangle, or a sprite of a
// late-bound atlas), materials (a shader and property values) and cube maps (six face textures).
using System.Text.Json.Nodes;

namespace Engine;

internal static class DocumentAssetImporters
{
    public static void Register()
    {
        AssetImporters.Register(typeof(Sprite), ImportSprite);
        AssetImporters.Register(typeof(Material), ImportMaterial);
        AssetImporters.Register(typeof(Cubemap), ImportCubemap);
        AssetImporters.RegisterPreparer(ImportSprite, ObjectDocumentLoader.Prepare);
        AssetImporters.RegisterPreparer(ImportMaterial, ObjectDocumentLoader.Prepare);
        AssetImporters.RegisterPreparer(ImportCubemap, ObjectDocumentLoader.Prepare);
    }

    /// <summary>The root fields of a data document entry, or null (logged).</summary>
    private static JsonObject? RootFields(AssetImportContext c)
    {
        try
        {
            var doc = c.Prepared as ObjectDocument ?? ObjectDocument.Parse(c.Bytes);
            var root = doc.Find(doc.Roots[0]);
            if (doc.Kind != ObjectDocumentKind.Asset || root is null)
                throw new ContentFormatException("not a data asset document");
            return root.Fields ?? new JsonObject();
        }
        catch (ContentFormatException e)
        {
            EngineLog.Error($"Bundle {c.Bundle.BundleName}: \"{c.Name}\": {e.Message}");
            return null;
        }
    }

    private static EngineObject? Asset(AssetImportContext c, JsonNode? node, Type type)
    {
        if (node is JsonObject o && AssetReference.TryParse(o, out var r)) return c.ResolveAsset(r!, type);
        return null;
    }

    private static float Number(JsonNode? node, float fallback) =>
        node is JsonValue v && v.TryGetValue(out double d) ? (float)d : fallback;

    private static float[] Numbers(JsonNode? node, params string[] names)
    {
        var result = new float[names.Length];
        if (node is JsonArray a)
        {
            for (int i = 0; i < names.Length && i < a.Count; i++) result[i] = Number(a[i], 0);
        }
        else if (node is JsonObject o)
        {
            for (int i = 0; i < names.Length; i++) result[i] = Number(o[names[i]], 0);
        }
        return result;
    }

    /// <summary>
    /// Sprite documents: {"texture": asset, "rect": {x, y, width, height}, "pivot": {x, y}, "pixelsPerUnit",
    /// "border": [left, bottom, right, top]}; a sprite of a late-bound atlas names {"atlas": tag, "sprite": name}.
    /// </summary>
    private static EngineObject? ImportSprite(AssetImportContext c)
    {
        var f = RootFields(c);
        if (f is null) return null;
        var p = f["pivot"] is null ? new[] { 0.5f, 0.5f } : Numbers(f["pivot"], "x", "y");
        var b = Numbers(f["border"], "x", "y", "z", "w");
        if (f["atlas"] is JsonValue tagValue && tagValue.TryGetValue(out string? tag))
        {
            string spriteName = f["sprite"] is JsonValue sv && sv.TryGetValue(out string? sn) ? sn : c.Name;
            var size = Numbers(f["rect"], "x", "y", "width", "height");
            return SpriteAtlasManager.LateBoundSprite(tag, spriteName, new Rect(0, 0, size[2], size[3]), new Vector2(p[0], p[1]),
                Number(f["pixelsPerUnit"], 100f), new Vector4(b[0], b[1], b[2], b[3]));
        }
        if (Asset(c, f["texture"], typeof(Texture2D)) is not Texture2D texture)
        {
            EngineLog.Error($"Bundle {c.Bundle.BundleName}: sprite \"{c.Name}\" has no texture");
            return null;
        }
        var r = f["rect"] is null ? new[] { 0f, 0f, texture.Width, texture.Height } : Numbers(f["rect"], "x", "y", "width", "height");
        var sprite = Sprite.Create(texture, new Rect(r[0], r[1], r[2], r[3]), new Vector2(p[0], p[1]),
            Number(f["pixelsPerUnit"], 100f), new Vector4(b[0], b[1], b[2], b[3]));
        if (sprite is not null) sprite.Name = c.Name;
        return sprite;
    }

    private static readonly string[] s_faceNames = ["positiveX", "negativeX", "positiveY", "negativeY", "positiveZ", "negativeZ"];

    /// <summary>
    /// Cube map documents: {"positiveX": asset, "negativeX", "positiveY", "negativeY", "positiveZ", "negativeZ"},
    /// six square textures of one size, each face as <see cref="Cubemap"/> lays them out.
    /// </summary>
    private static EngineObject? ImportCubemap(AssetImportContext c)
    {
        var f = RootFields(c);
        if (f is null) return null;
        var faces = new Texture2D?[6];
        for (int i = 0; i < 6; i++) faces[i] = Asset(c, f[s_faceNames[i]], typeof(Texture2D)) as Texture2D;
        return Cubemap.FromFaces(c.Name, faces);
    }

    /// <summary>
    /// Material documents: {"shader": name, "renderQueue"?, "floats": {name: n}, "colors": {name: [r, g, b, a]},
    /// "vectors": {name: [x, y, z, w]}, "textures": {name: asset}}.
    /// </summary>
    private static EngineObject? ImportMaterial(AssetImportContext c)
    {
        var f = RootFields(c);
        if (f is null) return null;
        Shader? shader = f["shader"] switch
        {
            JsonValue v when v.TryGetValue(out string? name) => Shader.Find(name),
            var node => Asset(c, node, typeof(Shader)) as Shader,
        };
        var m = new Material(shader) { Name = c.Name };
        if (f["renderQueue"] is JsonValue q && q.TryGetValue(out int queue)) m.RenderQueue = queue;
        if (f["floats"] is JsonObject floats) foreach (var (k, v) in floats) m.SetFloat(k, Number(v, 0));
        if (f["colors"] is JsonObject colors)
        {
            foreach (var (k, v) in colors)
            {
                var n = Numbers(v, "r", "g", "b", "a");
                m.SetColor(k, new Color(n[0], n[1], n[2], n[3]));
            }
        }
        if (f["vectors"] is JsonObject vectors)
        {
            foreach (var (k, v) in vectors)
            {
                var n = Numbers(v, "x", "y", "z", "w");
                m.SetVector(k, new Vector4(n[0], n[1], n[2], n[3]));
            }
        }
        if (f["textures"] is JsonObject textures) foreach (var (k, v) in textures) m.SetTexture(k, Asset(c, v, typeof(Texture)) as Texture);
        return m;
    }
}
