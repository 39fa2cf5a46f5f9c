// Makes the sources of the bundle benchmark: noisy 256 x 256 PNG textures, one-second WAV clips and JSON templates.
using System.Text;

namespace Bench.Content;

/// <summary>
/// Writes a source tree for the content builder: one folder per bundle, and a content.json that
/// lists the folders. Generate passes a single seeded random source through the texture and clip
/// writers in turn, so the order of the calls decides the bytes of each file. The templates take no
/// random data; they point at textures of their own bundle by file name.
/// </summary>
public static class BenchContent
{
    public static void Generate(string src, int bundles, int textures, int clips, int templates)
    {
        // The fixed seed makes runs with the same arguments produce the same noise, so their
        // figures can be compared.
        var rng = new Random(1234);
        Directory.CreateDirectory(src);
        var project = new StringBuilder("{ \"format\": 1, \"game\": \"QX\", \"platform\": \"Android\", \"bundles\": [\n");
        for (int b = 0; b < bundles; b++)
        {
            string dir = Path.Combine(src, "bundles", $"set{b:00}");
            Directory.CreateDirectory(dir);
            for (int i = 0; i < textures; i++) File.WriteAllBytes(Path.Combine(dir, $"tex_{b:00}_{i:00}.png"), Png(rng));
            for (int i = 0; i < clips; i++) File.WriteAllBytes(Path.Combine(dir, $"clip_{b:00}_{i:00}.wav"), Wav(rng));
            for (int i = 0; i < templates; i++) File.WriteAllText(Path.Combine(dir, $"Dlg_{b:00}_{i:00}.prefab.json"), Template(b, i, textures));
            // The comma is left out after the last bundle, since JSON allows none there.
            project.Append($"  {{ \"name\": \"set{b:00}.ab\", \"src\": \"bundles/set{b:00}\" }}{(b + 1 < bundles ? "," : "")}\n");
        }
        project.Append("] }\n");
        File.WriteAllText(Path.Combine(src, "content.json"), project.ToString());
    }

    private static byte[] Png(Random rng)
    {
        const int size = 256;
        var rgba = new byte[size * size * 4];
        // One offset per texture, 0 to 255, so the red and green patterns differ between files.
        int bias = rng.Next(256);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                // The cast wraps: x = 200 with bias = 100 gives 300, stored as 44.
                rgba[o] = (byte)(x + bias);
                rgba[o + 1] = (byte)(y ^ bias);
                // Random blue values keep the PNG from compressing to almost nothing.
                rgba[o + 2] = (byte)rng.Next(256);
                rgba[o + 3] = 255;
            }
        }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, size, size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    private static byte[] Wav(Random rng)
    {
        const int rate = 22050;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Two seconds of mono sound: 44,100 samples, or 88,200 bytes of data.
        int samples = rate * 2;
        // The RIFF size counts what follows it: 36 bytes of header plus the data. The u8 literals
        // are written as raw bytes, without the length prefix BinaryWriter gives a string.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        double f = 200 + rng.Next(800);
        // The peak is about 8,500 (8,000 of tone plus 500 of noise), well within a short.
        for (int i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * f * 2 * Math.PI / rate) * 8000 + rng.Next(-500, 500)));
        return ms.ToArray();
    }

    /// <summary>
    /// The icon's number wraps round the texture count: with 11 textures, template 12 uses texture
    /// 01. The count must not be zero when templates are asked for, because of the remainder.
    /// </summary>
    private static string Template(int b, int i, int textures) => $$"""
        { "name": "Dlg_{{b:00}}_{{i:00}}", "layer": "UI", "node": { "type": "Engine.RectNode" },
          "components": [ { "type": "Engine.Canvas" } ],
          "children": [
            { "name": "Icon", "layer": "UI", "node": { "type": "Engine.RectNode" },
              "components": [ { "type": "Engine.Image", "fields": { "sprite": { "$asset": { "name": "tex_{{b:00}}_{{i % textures:00}}", "type": "Engine.Sprite" } } } } ] },
            { "name": "Title", "layer": "UI", "node": { "type": "Engine.RectNode" },
              "components": [ { "type": "Engine.Text", "fields": { "content": "标题 {{b}}-{{i}}" } } ] }
          ] }
        """;
}
