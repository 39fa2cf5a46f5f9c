// The importers of the engine's own media asset types, registered with the asset-importer registry: textures
// (PNG, JPG), audio clips (WAV, OGG, MP3), fonts (TrueType), shaders (our GLSL file) and meshes (our JSON). Each
// only decodes, so bundles may run them on worker threads; a bad entry is logged and gives no asset.
using System.Text;

namespace Engine;

internal static class ContentImporters
{
    /// <summary>Marks a texture entry whose texture repeats outside 0..1 instead of clamping.</summary>
    public const string RepeatMarker = ".repeat.";

    public static void Register()
    {
        AssetImporters.Register(typeof(VideoClip), VideoClipFiles.Import);
        DocumentAssetImporters.Register();
        AssetImporters.Register(typeof(Texture2D), static c =>
        {
            try
            {
                // Stored decoded (bundles of format 2), or a PNG or JPG file (format 1, and textures made by code).
                if (ReadRawTexture(c) is { } raw) return raw;
                var data = c.Data;
                if (TextureBlob.HasMagic(data)) return TextureBlob.Decode(data, c.Name);
                var texture = Texture2D.Decode(data, c.Name);
                // The one import setting a texture file carries in its name: "stone.repeat.png" tiles.
                if (c.Info.Entry.Contains(RepeatMarker, StringComparison.OrdinalIgnoreCase)) texture.WrapMode = TextureWrapMode.Repeat;
                return texture;
            }
            catch (ImageDecodeException ex) { return Fail(c, ex.Message); }
        }, threadSafe: true);
        AssetImporters.Register(typeof(AudioClip), static c =>
        {
            try { return AudioClip.Decode(c.Name, c.Data); }
            catch (AudioDecodeException ex) { return Fail(c, ex.Message); }
        }, threadSafe: true);
        AssetImporters.Register(typeof(Font), static c => Font.FromBytes(c.Name, c.Bytes), threadSafe: true);
        AssetImporters.Register(typeof(Shader), static c =>
        {
            try { return Shader.FromSource(c.Name, Encoding.UTF8.GetString(c.Bytes)); }
            catch (FormatException ex) { return Fail(c, ex.Message); }
        }, threadSafe: true);
        AssetImporters.Register(typeof(Mesh), static c =>
        {
            try { return MeshJson.Parse(c.Name, c.Bytes); }
            catch (FormatException ex) { return Fail(c, ex.Message); }
        }, threadSafe: true);
        // Shaders by name: after the built-in ones, the shader assets of the open bundles.
        Shader.AddLookup(static name =>
        {
            foreach (var b in Bundle.GetAllLoadedBundles())
                if (b.LoadAsset(name, typeof(Shader)) is Shader s) return s;
            return null;
        });
    }

    /// <summary>
    /// A stored texture of raw pixels in an entry kept as it is: its first level is read from the bundle straight
    /// into the texture's pixels. Null for anything else, which the caller decodes from the whole entry.
    /// </summary>
    private static Texture2D? ReadRawTexture(AssetImportContext c)
    {
        if (!c.IsStored || c.Length < TextureBlob.HeaderSize) return null;
        Span<byte> header = stackalloc byte[TextureBlob.HeaderSize];
        c.Read(header);
        if (!TextureBlob.HasMagic(header)) return null;
        var h = TextureBlob.Check(header, c.Length - TextureBlob.HeaderSize);
        if (!h.Raw) return null;
        var texture = h.NewTexture(c.Name);
        // The smaller levels that follow are only checked: the renderer makes its own chain when it uploads.
        c.Read(texture.Pixels);
        return texture;
    }

    private static EngineObject? Fail(AssetImportContext c, string why)
    {
        EngineLog.Error($"{c.Bundle.Name}: asset \"{c.Name}\" cannot be read: {why}");
        return null;
    }
}
