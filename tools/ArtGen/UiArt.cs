// The main screen's generated pictures: a portrait of each character for the carousel, eight skill badges for the
// skill list, the frames of a turning coin for the flip-book, a four-by-two sparkle sheet and a soft glow for the
// selected skill's effects. All are drawn here from the characters' looks and simple shapes.
using static ArtGen.Arena;

namespace ArtGen;

public static class UiArt
{
    /// <summary>Skill badges made (the list cycles through them).</summary>
    public const int SkillIcons = 8;

    /// <summary>Frames of the coin's turn.</summary>
    public const int CoinFrames = 8;

    public static IEnumerable<(string File, byte[] Png)> Textures()
    {
        yield return ("art_portrait_hero.png", Portrait(Program.Hero));
        yield return ("art_portrait_enemy.png", Portrait(Program.Enemy));
        for (int i = 0; i < SkillIcons; i++) yield return ($"art_skill_{i}.png", SkillIcon(i));
        for (int i = 0; i < CoinFrames; i++) yield return ($"art_coin_{i}.png", Coin(i));
        yield return ("art_sparkle_sheet.png", SparkleSheet());
        yield return ("art_glow.png", Effects.Glow());
    }

    private static (float, float, float) Rgb((byte R, byte G, byte B) c, float f = 1) => (c.R / 255f * f, c.G / 255f * f, c.B / 255f * f);

    private static float Smooth(float d, float edge) => Math.Clamp((edge - d) / 1.5f + 0.5f, 0, 1);

    /// <summary>A bust on a dusk ground: shoulders in the look's cloth with a trim collar, a head of its skin.</summary>
    public static byte[] Portrait(Humanoid.Look look) => PngRgba(160, 200, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float t = py / 200f;
        var (r, g, b) = (0.12f + 0.2f * t, 0.12f + 0.16f * t, 0.2f + 0.22f * t);
        // Shoulders: a wide rounded body from the bottom up to 90.
        float bodyHalf = 62 * look.Bulk * (1 - MathF.Max(0, py - 40) / 140f);
        float body = py < 96 ? Smooth(MathF.Abs(px - 80), bodyHalf) * Smooth(py, 96) : 0;
        if (body > 0)
        {
            var (cr, cg, cb) = Rgb(look.Cloth, 0.75f + 0.35f * (py / 96f));
            r += (cr - r) * body;
            g += (cg - g) * body;
            b += (cb - b) * body;
        }
        // The collar's trim.
        float collar = Smooth(MathF.Abs(py - 92), 5) * Smooth(MathF.Abs(px - 80), 30);
        if (collar > 0)
        {
            var (tr, tg, tb) = Rgb(look.Trim);
            r += (tr - r) * collar;
            g += (tg - g) * collar;
            b += (tb - b) * collar;
        }
        // The head, lit from the upper left.
        float dx = px - 80, dy = py - 132;
        float head = Smooth(MathF.Sqrt(dx * dx / 1.0f + dy * dy / 1.35f), 34);
        if (head > 0)
        {
            float light = 0.8f + 0.25f * Math.Clamp((-dx + dy) / 60f, -1, 1);
            var (sr, sg, sb) = Rgb(look.Skin, light);
            r += (sr - r) * head;
            g += (sg - g) * head;
            b += (sb - b) * head;
            // Eyes.
            foreach (float ex in new[] { -12f, 12f })
            {
                float e = Smooth(MathF.Sqrt((dx - ex) * (dx - ex) + (dy - 4) * (dy - 4)), 3.5f);
                r *= 1 - 0.85f * e;
                g *= 1 - 0.85f * e;
                b *= 1 - 0.85f * e;
            }
        }
        // Hair (or a helm) of the trim colour over the top of the head.
        float hair = Smooth(MathF.Sqrt(dx * dx + (dy - 12) * (dy - 12) * 1.6f), 34) * (dy > 14 ? 1 : 0);
        if (hair > 0)
        {
            var (hr, hg, hb) = Rgb(look.Trim, 0.55f);
            r += (hr - r) * hair;
            g += (hg - g) * hair;
            b += (hb - b) * hair;
        }
        return (r, g, b, 1f);
    });

    private static readonly (float R, float G, float B)[] s_hues =
    [
        (0.95f, 0.45f, 0.15f), (0.25f, 0.6f, 0.95f), (0.35f, 0.85f, 0.4f), (0.85f, 0.3f, 0.85f),
        (0.95f, 0.8f, 0.2f), (0.3f, 0.85f, 0.85f), (0.9f, 0.25f, 0.3f), (0.7f, 0.7f, 0.9f),
    ];

    /// <summary>A badge: a glowing disc of the skill's colour carrying a star of <c>3 + index % 4</c> points.</summary>
    public static byte[] SkillIcon(int index) => PngRgba(64, 64, (x, y) =>
    {
        var (hr, hg, hb) = s_hues[index % s_hues.Length];
        float dx = (x + 0.5f - 32) / 32f, dy = (y + 0.5f - 32) / 32f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float shade = 0.35f + 0.65f * (1 - d);
        float r = hr * shade, g = hg * shade, b = hb * shade;
        int points = 3 + index % 4;
        float a = MathF.Atan2(dy, dx) + index;
        float star = 0.35f + 0.25f * MathF.Cos(points * a);
        float inStar = Math.Clamp((star - d) * 24f, 0, 1);
        r += (1 - r) * inStar * 0.85f;
        g += (1 - g) * inStar * 0.85f;
        b += (1 - b) * inStar * 0.85f;
        return (r, g, b, 1f);
    });

    /// <summary>A gold coin turning about its upright axis: a frame of its turn, narrower as it shows its edge.</summary>
    public static byte[] Coin(int frame) => PngRgba(48, 48, (x, y) =>
    {
        float turn = frame * MathF.PI / CoinFrames;
        float width = MathF.Max(0.12f, MathF.Abs(MathF.Cos(turn)));
        float dx = (x + 0.5f - 24) / (22f * width), dy = (y + 0.5f - 24) / 22f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float edge = Math.Clamp((1 - d) * 22f * width, 0, 1);
        if (edge <= 0) return (0, 0, 0, 0);
        float rim = d > 0.78f ? 0.75f : 1f;
        float shine = 0.75f + 0.35f * Math.Clamp(-dx * 0.5f + dy * 0.5f, -1, 1);
        bool mark = MathF.Abs(dx) < 0.18f && MathF.Abs(dy) < 0.5f && width > 0.4f;
        float f = rim * shine * (mark ? 0.7f : 1f);
        return (1f * f, 0.8f * f, 0.25f * f, edge);
    });

    /// <summary>Eight frames of a sparkle (four across, two down) that grows, flares and fades.</summary>
    public static byte[] SparkleSheet() => PngRgba(128, 64, (x, y) =>
    {
        int col = x / 32, row = y / 32;
        // Frames count from the bottom row up, the way the interface particles read the sheet.
        int frame = row * 4 + col;
        float life = frame / 7f;
        float lx = (x % 32 + 0.5f - 16) / 16f, ly = (y % 32 + 0.5f - 16) / 16f;
        float d = MathF.Sqrt(lx * lx + ly * ly);
        float size = 0.3f + 0.7f * MathF.Sin(life * MathF.PI);
        float cross = MathF.Max(Math.Clamp(1 - MathF.Abs(lx) / 0.08f, 0, 1) * Math.Clamp(1 - MathF.Abs(ly) / size, 0, 1),
            Math.Clamp(1 - MathF.Abs(ly) / 0.08f, 0, 1) * Math.Clamp(1 - MathF.Abs(lx) / size, 0, 1));
        float core = Math.Clamp(1 - d / (0.35f * size), 0, 1);
        float a = Math.Clamp(MathF.Max(cross, core), 0, 1) * (1 - 0.6f * life);
        return (1f, 0.95f, 0.7f + 0.3f * (1 - d), a);
    });
}
