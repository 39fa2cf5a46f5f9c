// A small content source folder made in a temporary folder, with throw-away keys, for the tool's tests.
using System.Text;
using ContentTool;
using Engine;

namespace Tools.Tests.ContentTool;

/// <summary>
/// Supplies the tests with a source folder on disk and the keys to build it. ContentFixture.Make
/// writes the project file and a few small sources of each kind into a new TempFolder, which the
/// caller owns and must dispose. The prefab sources name ToolProbe as their component type, so its
/// fields and the JSON have to agree.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The GUID keeps tests that run side by side out of each other's folders. The Path
        // property hides the class of that name here, hence the full System.IO.Path.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qx-tool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string rel, string text) => File(rel, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Makes missing parent folders and replaces a file that already exists, which the tests use to
    /// swap content.json.
    /// </summary>
    public string File(string rel, byte[] bytes)
    {
        var full = System.IO.Path.Combine(Path, rel);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so an IOException is
        // dropped and the folder may stay behind. Other exceptions still come through.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A component of the fixture's template.</summary>
public sealed class ToolProbe : Behaviour
{
    /// <summary>
    /// Filled by name from "fields" in DlgMain.prefab.json: the root's probe gets self and icon,
    /// the child's gets other. What a component does not set stays null.
    /// </summary>
    public SceneObject? self;
    public Sprite? icon;
    public ToolProbe? other;
}

public static class ContentFixture
{
    /// <summary>
    /// Generated once per test process, so output sealed in one place can be opened in another, but
    /// differs from run to run.
    /// </summary>
    public static readonly ContentKeys Keys = ContentKeys.Generate();

    /// <summary>A 2 x 2 PNG (RGBA).</summary>
    public static byte[] TinyPng() =>
        Engine.ImageCodec.EncodePng(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128 }, 2, 2);

    /// <summary>
    /// A mono 16-bit PCM file at 8000 Hz. With 4 samples of 2 bytes, the data chunk is 8 bytes, the
    /// RIFF size 36 + 8 = 44 and the file 52 bytes.
    /// </summary>
    public static byte[] TinyWav()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        short[] samples = { 0, 1000, -1000, 0 };
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        // The casts decide the width: a short is written as two bytes, an int as four. The 16000
        // bytes per second are 8000 samples of 2 bytes.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }

    /// <summary>Two bundles (b depends on a), a front-end bundle, built-in resources, Lua and a copied folder.</summary>
    public static TempFolder Make()
    {
        var t = new TempFolder();
        // The tests expect contentVersion 2, buildNumber 7 and the order of the bundles as given
        // here.
        t.File("content.json", """
            { "format": 1, "game": "QX", "platform": "Android", "contentVersion": 2, "buildNumber": 7, "lua": "lua",
              "frontend": { "name": "frontend/frontend_prefab.ab", "src": "frontend" },
              "resources": { "name": "resources/builtin.ab", "src": "resources" },
              "bundles": [ { "name": "a.ab", "src": "bundles/a" }, { "name": "b.ab", "src": "bundles/b" } ],
              "copy": [ "video" ], "gameConf": { "APP_PLATFORM": "test" } }
            """);
        t.File("lua/main.lua", "print('main')\n");
        t.File("lua/framework/EventUpdate.lua", "return {}\n");
        t.File("frontend/UIFrontendCanvas.prefab.json", """{ "name": "UIFrontendCanvas", "children": [ { "name": "step1Root" } ] }""");
        t.File("resources/StaticManagerRoot.prefab.json", """{ "name": "StaticManagerRoot" }""");
        t.File("bundles/a/icon.png", TinyPng());
        t.File("bundles/a/click.wav", TinyWav());
        t.File("bundles/a/notes.txt", "plain text");
        t.File("bundles/a/Gray.glsl", "#pragma queue transparent\n#ifdef VERTEX\nvoid main(){}\n#endif\n#ifdef FRAGMENT\nvoid main(){}\n#endif\n");
        // "$ref" points to an "id" within the same file, "$asset" to an asset in a bundle; the
        // latter creates the dependency of b.ab on a.ab.
        t.File("bundles/b/DlgMain.prefab.json", """
            { "name": "DlgMain", "id": "root",
              "components": [ { "type": "Tools.Tests.ContentTool.ToolProbe", "id": "probe", "fields": { "self": { "$ref": "root" },
                "icon": { "$asset": { "bundle": "a.ab", "name": "icon", "type": "Engine.Sprite" } } } } ],
              "children": [ { "name": "child", "components": [ { "type": "Tools.Tests.ContentTool.ToolProbe", "fields": { "other": { "$ref": "probe" } } } ] } ] }
            """);
        t.File("bundles/b/scene_login.scene.json", """{ "roots": [ { "name": "Login" }, { "name": "Camera" } ], "settings": { "ambient": [1, 1, 1, 1] } }""");
        t.File("bundles/b/Settings.asset.json", """{ "type": "Tools.Tests.ContentTool.DataProbeStandIn", "fields": { "count": 3 } }""");
        t.File("video/logo.mp4", new byte[] { 0, 0, 0, 24, 1, 2, 3 });
        return t;
    }
}
