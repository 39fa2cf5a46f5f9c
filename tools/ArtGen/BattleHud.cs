// The battle's skill interface: the enemy's health bar at the top, the three skill buttons with their painted
// icons at the bottom right, and the result panel that the victory shows; one template the scripts put on the
// battle's canvas.
using System.Text.Json.Nodes;
using Engine;
using static ArtGen.Arena;

namespace ArtGen;

/// <summary>
/// Produces the skill interface as two outputs: Icons draws the badge pictures as PNG bytes, and
/// Hud returns the template as JSON text. Each icon passes a picture function (Sword, Fireball or
/// Burst) to Icon, which calls it for each pixel and lays the result on a round badge. Hud builds
/// its tree from the inside out with Rect, Ui, Label and Bar, using Arena's JSON helpers. The two
/// outputs meet in the icon names: those in SkillButtons must equal the file names from Icons
/// without their extension. A JsonNode can have only one parent, so the helpers build new nodes at
/// each call.
/// </summary>
public static class BattleHud
{
    /// <summary>The skills' buttons: object name, label, icon.</summary>
    public static readonly (string Button, string Label, string Icon)[] SkillButtons =
    {
        ("SkillCombo", "连斩", "icon_combo"),
        ("SkillFireball", "火球", "icon_fireball"),
        ("SkillUltimate", "奥义", "icon_ultimate"),
    };

    // ---- icons: a round badge with a picture, 128 pixels ----

    private static byte[] Icon(Func<float, float, (float R, float G, float B, float A)> picture, (float R, float G, float B) ground)
    {
        const int size = 128;
        // PngRgba counts y from the bottom, so v grows upward. The added half samples pixel
        // centres: x = 0 gives u = -0.992, x = 127 gives 0.992.
        return PngRgba(size, size, (x, y) =>
        {
            // u to the right, v up, both -1..1.
            float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
            float r = MathF.Sqrt(u * u + v * v);
            // Opacity falls from 1 at radius 0.953 to 0 at 0.97, about one pixel wide, which
            // smooths the badge's edge.
            float inside = Math.Clamp((0.97f - r) * 60, 0, 1);
            // A soft ring: 1 at radius 0.9 and about 0.37 at 0.035 to either side.
            float rim = MathF.Exp(-MathF.Pow((r - 0.9f) / 0.035f, 2));
            float shade = 0.55f + 0.45f * (1 - r);
            // The picture's opacity only mixes it with the shaded ground. The rim then goes over
            // both, and the pixel's final opacity comes from inside alone, so a transparent
            // picture still leaves a solid badge.
            var (pr, pg, pb, pa) = picture(u, v);
            float cr = ground.R * shade * (1 - pa) + pr * pa, cg = ground.G * shade * (1 - pa) + pg * pa, cb = ground.B * shade * (1 - pa) + pb * pa;
            return (cr * (1 - rim) + 0.95f * rim, cg * (1 - rim) + 0.82f * rim, cb * (1 - rim) + 0.45f * rim, inside);
        });
    }

    private static (float, float, float, float) Sword(float u, float v)
    {
        // A blade along the diagonal from lower left to upper right, a cross-guard and a grip.
        float along = (u + v) * 0.7071f, across = (v - u) * 0.7071f;
        // The half-width stays at 0.09 up to along = 0.5, then narrows to 0.036 at 0.62, where the
        // blade ends.
        if (along > -0.35f && along < 0.62f && MathF.Abs(across) < 0.09f * Math.Clamp((0.7f - along) / 0.2f, 0, 1))
        {
            float edge = 0.75f + 0.25f * (across > 0 ? 1 : 0);
            return (0.8f * edge, 0.88f * edge, 1f * edge, 1);
        }
        // The parts overlap slightly and the first match wins: the blade covers the guard, and the
        // guard covers the top of the grip.
        if (MathF.Abs(along + 0.38f) < 0.04f && MathF.Abs(across) < 0.22f) return (0.95f, 0.75f, 0.3f, 1);
        if (along < -0.4f && along > -0.62f && MathF.Abs(across) < 0.05f) return (0.45f, 0.28f, 0.15f, 1);
        return (0, 0, 0, 0);
    }

    private static (float, float, float, float) Fireball(float u, float v)
    {
        // A hot core trailing flames toward the lower left.
        float cu = u - 0.15f, cv = v - 0.15f;
        float core = MathF.Sqrt(cu * cu + cv * cv);
        // The flame's half-width is 0.08 at the core and grows by 0.35 for each unit behind it;
        // the value is 1 on the diagonal and 0 at that width.
        float tail = MathF.Max(0, 1 - MathF.Abs((cv - cu) * 0.7071f) / (0.08f + 0.35f * MathF.Max(0, -(cu + cv) * 0.7071f)));
        // The stronger of core and tail wins. The core is solid to a distance of 0.125 and gone at
        // about 0.44; the tail fades out about 0.77 behind the centre.
        float a = Math.Clamp(MathF.Max(1.4f - core * 3.2f, tail * Math.Clamp(1 + (cu + cv) * 0.7071f * 1.3f, 0, 1)), 0, 1);
        // Heat shifts the colour from orange (1, 0.45, 0.1) at 0 to pale yellow (1, 0.95, 0.7) at
        // 1.
        float heat = Math.Clamp(1.2f - core * 2.2f, 0, 1);
        return (1f, 0.45f + 0.5f * heat, 0.1f + 0.6f * heat * heat, a);
    }

    private static (float, float, float, float) Burst(float u, float v)
    {
        // An eight-pointed golden star with a white heart.
        float r = MathF.Sqrt(u * u + v * v), ang = MathF.Atan2(v, u);
        // The cosine's size peaks every 45 degrees, giving eight points. The outline reaches 0.72
        // at angle 0 and drops to 0.3 at 22.5 degrees; the sixth power keeps the points narrow.
        float points = 0.3f + 0.42f * MathF.Pow(MathF.Abs(MathF.Cos(ang * 4)), 6);
        float a = Math.Clamp((points - r) * 20, 0, 1);
        // White fades out at radius 0.286, just inside the star's narrowest radius of 0.3.
        float heart = Math.Clamp(1 - r * 3.5f, 0, 1);
        return (1f, 0.8f + 0.2f * heart, 0.35f + 0.65f * heart, a);
    }

    public static IEnumerable<(string File, byte[] Png)> Icons()
    {
        yield return ("icon_combo.png", Icon(Sword, (0.45f, 0.12f, 0.12f)));
        yield return ("icon_fireball.png", Icon(Fireball, (0.3f, 0.12f, 0.06f)));
        yield return ("icon_ultimate.png", Icon(Burst, (0.28f, 0.12f, 0.42f)));
    }

    // ---- the template ----

    private static JsonObject Rect(float[] min, float[] max, float[] size, float[] pos, float[]? pivot = null)
    {
        var fields = new JsonObject { ["anchorMin"] = V(min), ["anchorMax"] = V(max), ["sizeDelta"] = V(size), ["anchoredPosition"] = V(pos) };
        // Without a pivot the field is left out of the JSON, not written as null.
        if (pivot is not null) fields["pivot"] = V(pivot);
        return new JsonObject { ["type"] = "Engine.RectNode", ["fields"] = fields };
    }

    private static JsonObject Ui(string name, JsonObject node, JsonObject[] components, params JsonObject[] children)
    {
        // The array takes ownership of the components, so the same JsonObject cannot be passed to
        // two calls; adding a node that already has a parent throws.
        var o = new JsonObject { ["name"] = name, ["layer"] = "UI", ["node"] = node, ["components"] = new JsonArray(components) };
        if (children.Length > 0) o["children"] = new JsonArray(children);
        return o;
    }

    private static JsonObject Label(string name, string text, int size, float[] colour, int alignment, JsonObject node) =>
        Ui(name, node, new[] { Comp("Engine.Text", new JsonObject { ["content"] = text, ["fontSize"] = size, ["alignment"] = alignment, ["color"] = V(colour), ["raycastTarget"] = false }) });

    /// <summary>
    /// These arrays can be shared between rectangles because V makes new JSON values from them at
    /// each call.
    /// </summary>
    private static readonly float[] Full0 = { 0, 0 }, Full1 = { 1, 1 }, Zero = { 0, 0 };

    private static JsonObject Stretch() => Rect(Full0, Full1, Zero, Zero);

    /// <summary>
    /// Extra components follow the image on the same object, which is how Hud attaches a fill tween
    /// to each bar.
    /// </summary>
    private static JsonObject Bar(string name, float[] colour, params JsonObject[] extra)
    {
        var components = new List<JsonObject>
        {
            Comp("Engine.Image", new JsonObject { ["color"] = V(colour), ["type"] = 3, ["fillMethod"] = 0, ["fillOrigin"] = 0, ["raycastTarget"] = false }),
        };
        components.AddRange(extra);
        return Ui(name, Rect(Full0, Full1, new[] { -8f, -8f }, Zero), components.ToArray());
    }

    /// <summary>
    /// Trail and Fill share one rectangle, with Trail listed first. Its tween takes 0.6 against
    /// 0.18 for Fill, so it lags behind when both change. The bars and the number start from 100 to
    /// 100, a full bar at rest.
    /// </summary>
    public static string Hud()
    {
        // TextAnchor: 3 middle left, 4 middle centre, 5 middle right.
        var bar = Ui("EnemyBar", Rect(new[] { 0.5f, 1f }, new[] { 0.5f, 1f }, new[] { 560f, 30f }, new[] { 0f, -62f }),
            new[] { Comp("Engine.Image", new JsonObject { ["color"] = V(0.06f, 0.05f, 0.08f, 0.85f), ["raycastTarget"] = false }) },
            Bar("Trail", new[] { 1f, 0.86f, 0.62f, 0.9f }, Comp("UITweenImageFillAmount", new JsonObject { ["from"] = 100, ["to"] = 100, ["time"] = 0.6f })),
            Bar("Fill", new[] { 0.86f, 0.16f, 0.12f, 1f }, Comp("UITweenImageFillAmount", new JsonObject { ["from"] = 100, ["to"] = 100, ["time"] = 0.18f })),
            Label("Name", "暗影骑士", 22, new[] { 1f, 0.92f, 0.85f, 1f }, 3, Rect(new[] { 0f, 1f }, new[] { 0f, 1f }, new[] { 300f, 30f }, new[] { 150f, 18f })),
            Ui("Value", Rect(new[] { 1f, 1f }, new[] { 1f, 1f }, new[] { 200f, 30f }, new[] { -100f, 18f }), new[]
            {
                Comp("Engine.Text", new JsonObject { ["content"] = "100", ["fontSize"] = 22, ["alignment"] = 5, ["color"] = V(1, 0.92f, 0.85f, 1), ["raycastTarget"] = false }),
                Comp("UITweenNumber", new JsonObject { ["from"] = 100, ["to"] = 100, ["time"] = 0.4f, ["endFix"] = " / 100" }),
            }));

        var buttons = new List<JsonObject>();
        for (int i = 0; i < SkillButtons.Length; i++)
        {
            var (button, label, icon) = SkillButtons[i];
            // Positions count back from the right edge: three buttons get -410, -260 and -110. The
            // last one stays put when a skill is added, and the others move left by 150.
            float x = -110f - (SkillButtons.Length - 1 - i) * 150f;
            buttons.Add(Ui(button, Rect(new[] { 1f, 0f }, new[] { 1f, 0f }, new[] { 116f, 116f }, new[] { x, 118f }),
                new[]
                {
                    Comp("Engine.Image", new JsonObject { ["sprite"] = Asset(icon, "Engine.Sprite") }),
                    Comp("Engine.Button"),
                },
                Label("Label", label, 26, new[] { 1f, 0.95f, 0.85f, 1f }, 4, Rect(new[] { 0.5f, 0f }, new[] { 0.5f, 0f }, new[] { 140f, 34f }, new[] { 0f, -24f }))));
        }

        var again = Ui("AgainButton", Rect(new[] { 0.5f, 0.5f }, new[] { 0.5f, 0.5f }, new[] { 220f, 64f }, new[] { 0f, -70f }),
            new[] { Comp("Engine.Image", new JsonObject { ["color"] = V(0.55f, 0.32f, 0.1f, 0.95f) }), Comp("Engine.Button") },
            Label("Label", "再来一局", 30, new[] { 1f, 0.95f, 0.85f, 1f }, 4, Stretch()));
        var result = Ui("Result", Rect(new[] { 0.5f, 0.5f }, new[] { 0.5f, 0.5f }, new[] { 440f, 230f }, new[] { 0f, 120f }),
            new[] { Comp("Engine.Image", new JsonObject { ["color"] = V(0.05f, 0.04f, 0.08f, 0.72f) }) },
            Label("Title", "胜利", 96, new[] { 1f, 0.82f, 0.3f, 1f }, 4, Rect(new[] { 0.5f, 0.5f }, new[] { 0.5f, 0.5f }, new[] { 500f, 130f }, new[] { 0f, 50f })),
            again);
        // Set on the panel itself, so the title and the button beneath it start hidden too.
        result["active"] = false;

        // Flattens the bar, the buttons and the result into one child list in that order, under a
        // root that has no components of its own.
        var hud = Ui("BattleHud", Stretch(), Array.Empty<JsonObject>(), new[] { bar }.Concat(buttons).Append(result).ToArray());
        // The default encoder writes the Chinese labels as escape sequences, which a JSON parser
        // reads back unchanged.
        return hud.ToJsonString(new() { WriteIndented = true });
    }
}
