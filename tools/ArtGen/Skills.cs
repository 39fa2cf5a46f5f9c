// The battle's skills as stored takes: the hero's melee combo, fireball and ultimate, and the enemy's hit reaction.
// Each take is written as the authoring tool leaves it: its tracks with their keys and the cache of actions the
// running game plays, both derived here from the same timeline. World positions come from the arena's marks.
using System.Text.Json.Nodes;
using static ArtGen.Arena;
using SN = System.Numerics;

namespace ArtGen;

public static class Skills
{
    public const int FrameRate = 30;

    // Ease types of the tween engine.
    internal const int EaseInQuad = 0, EaseOutQuad = 1, EaseOutSine = 13, EaseInOutSine = 14, Linear = 21;

    // A source from the game's audio-source provider, left where the provider puts it.
    private const int SimpleCreate = 3;

    private static SN.Vector3 TowardEnemy => SN.Vector3.Normalize(EnemySpawn - HeroSpawn);

    /// <summary>The hero's yaw when facing the enemy.</summary>
    private static float FacingEnemyYaw => MathF.Atan2(TowardEnemy.X, TowardEnemy.Z) * 180f / MathF.PI;

    /// <summary>The take documents, file name and text.</summary>
    public static IEnumerable<(string File, string Text)> Takes()
    {
        yield return ("skill_combo.asset.json", Combo());
        yield return ("skill_fireball.asset.json", Fireball());
        yield return ("skill_ultimate.asset.json", Ultimate());
        yield return ("enemy_hit.asset.json", EnemyHit());
    }

    /// <summary>
    /// The melee combo: a dash to the enemy with dust at the feet, the blade drawn, two strikes of the attack clip
    /// with three hits (chest, head, and a heavy one on the chest) that shake the camera, and a leap back home.
    /// </summary>
    private static string Combo()
    {
        var t = new TakeDoc("skill_combo", 66);
        var home = HeroSpawn;
        var strike = EnemySpawn - TowardEnemy * 0.85f;
        var apex = (strike + home) * 0.5f + new SN.Vector3(0, 0.75f, 0);
        t.Translation("dash", "Hero",
            (1, home, 0, EaseOutQuad), (9, strike, 0, Linear), (52, strike, 0, EaseInOutSine), (57, apex, 1, EaseInOutSine), (62, home, 0, Linear));
        t.Rotation("face", "Hero", (1, HeroYaw), (6, FacingEnemyYaw), (54, FacingEnemyYaw), (62, HeroYaw));
        t.Animation("body", "Hero", ("hero/run", 1, 0.08f, false), ("hero/attack", 9, 0.08f, false), ("hero/attack", 33, 0.12f, false), ("hero/idle", 52, 0.2f, true));
        t.Activation("blade", "Hero/body/hand/Blade", (4, true), (56, false));
        t.MethodCall("dust", "Hero/SkillPlayer", "DustBurst", "EffectPlayTool", "ReplayEffect", 1, 52, 62);
        t.Audio("swing", SimpleCreate, ("sfx_dash", 1), ("sfx_whoosh", 19), ("sfx_whoosh", 43), ("sfx_dash", 53));
        t.MeleeHits("strikes",
            new MeleeHit(22, "fx_hit_slash", "chest", "sfx_hit", Hit(15, 0.35f, 9, 0.2f)),
            new MeleeHit(26, "fx_hit_spark", "head", "sfx_hit", Hit(10, 0.3f, 9, 0.2f)),
            new MeleeHit(47, "fx_hit_heavy", "chest", "sfx_hit_heavy", Hit(20, 0.8f, 11, 0.4f)));
        t.SkillEnd(64);
        return t.ToJson();
    }

    /// <summary>
    /// The fireball: the cast clip with fire gathering in the right hand and the body glowing warm, the release
    /// (a custom event the scripts fly the fireball on), the target ring under the enemy and the range hit with its
    /// explosion half a second later.
    /// </summary>
    private static string Fireball()
    {
        var t = new TakeDoc("skill_fireball", 72);
        t.Animation("body", "Hero", ("hero/cast", 1, 0.1f, false), ("hero/idle", 46, 0.25f, true));
        t.Bind("hand_fire", "fx_hand_fire", "Hero/body/hand", (1, true), (17, false));
        t.FloatProperty("warm_glow", "Hero/hero_mesh", "Character/Flash", "_FlashAmount", (1, 0f, EaseInQuad), (15, 0.45f, EaseOutQuad), (24, 0f, Linear));
        t.CustomEvents("release", (16, "launch", new (string, string)[] { ("fx", "fx_fireball"), ("time", "0.5"), ("height", "1.1") }));
        t.Audio("voice", SimpleCreate, ("sfx_charge", 1), ("sfx_cast", 16));
        t.Range("blast", "fx_target_ring", "fx_explosion", "chest", EnemySpawn, 0.5f, 16, "sfx_explode", Hit(25, 1f, 10, 0.45f));
        t.SkillEnd(58);
        return t.ToJson();
    }

    /// <summary>
    /// The ultimate: the view blends to a close-up over the hero's shoulder that rumbles harder as power gathers, a
    /// golden circle opens at the hero's feet, the hero glows and rises with a halo, a sigil marks the enemy, the
    /// scene goes grey; a bolt then flies from the hand, the hit slows the skill clock, and the view blends back.
    /// </summary>
    private static string Ultimate()
    {
        var t = new TakeDoc("skill_ultimate", 110);
        var home = HeroSpawn;
        var raised = home + new SN.Vector3(0, 0.55f, 0);
        t.Cinemachine("closeup", "Hero/SkillPlayer/VCam_CloseUp", (1, true, 0.6f), (72, false, 0.7f));
        t.CameraNoise("rumble", "Hero/SkillPlayer/VCam_CloseUp", (1, 0.4f, 0.8f), (36, 1.6f, 2.5f), (62, 5f, 6f), (70, 0.5f, 1f));
        t.Animation("body", "Hero", ("hero/cast", 1, 0.1f, false), ("hero/attack", 46, 0.1f, false), ("hero/idle", 78, 0.25f, true));
        t.CreateInstance("circle", "fx_magic_circle", home + new SN.Vector3(0, 0.03f, 0), (4, true), (100, false));
        t.MaterialSwap("glow", "Hero", "hero_glow", (8, true), (96, false));
        t.Activation("halo", "Hero/SkillPlayer/Halo", (8, true), (96, false));
        t.BindOnTarget("sigil", "fx_sigil", "chest", (10, true), (62, false));
        t.CustomEvents("mood", (14, "grey_on", Array.Empty<(string, string)>()), (68, "time_normal", Array.Empty<(string, string)>()), (74, "grey_off", Array.Empty<(string, string)>()));
        t.LocalTranslation("rise", "Hero", (16, home, 0, EaseOutSine), (36, raised, 0, Linear), (70, raised, 0, EaseInQuad), (78, home, 0, Linear));
        t.Audio("voice", SimpleCreate, ("sfx_charge", 1), ("sfx_cast", 56));
        var hit = Hit(100, 1.3f, 12, 0.6f);
        hit.Add(("time_scale", "0.2"));
        t.Fly("bolt", "Hero/body/hand", "fx_bolt", "fx_blast", "chest", 14f, 58, "sfx_boom", hit);
        t.SkillEnd(104);
        return t.ToJson();
    }

    /// <summary>The enemy's reaction to a hit: a white flash of its body and the hit clip, then idle again.</summary>
    private static string EnemyHit()
    {
        var t = new TakeDoc("enemy_hit", 18);
        t.FloatProperty("flash", "Enemy/enemy_mesh", "Character/Flash", "_FlashAmount", (1, 0.6f, EaseOutQuad), (9, 0f, Linear));
        t.Animation("body", "Enemy", ("enemy/hit", 1, 0.05f, false), ("enemy/idle", 15, 0.2f, true));
        return t.ToJson();
    }

    /// <summary>A hit's parameters: its damage and the camera shake it gives.</summary>
    private static List<(string, string)> Hit(int damage, float shake, float roughness, float time) => new()
    {
        ("damage", damage.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("shake_amount", Num(shake)),
        ("shake_roughness", Num(roughness)),
        ("shake_time", Num(time)),
    };

    private static string Num(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public sealed record MeleeHit(int Frame, string Fx, string Socket, string Sound, List<(string, string)> Parameters);
}
