// The demo battle's three skills played from Lua, frame by frame, over the built demo content: the order of each
// take's notifications, the hits and the health they leave, the close-up camera's blend, the skill clock slowed by
// the ultimate's hit, and the effect pool and the battle bundle's references back where they started.
using AssetBundles;
using Engine;
using Host.Tests.Core.Boot;

namespace Host.Tests.Animation;

public sealed class DemoSkillsTests : BootWorld
{
    private const float Frame = 1f / 60f;
    private const string BattleBundle = "battle.ab";

    // Every effect instance the pool has made, to see that each is back when a take is over.
    private readonly List<SceneObject> _made = new();

    // Where the log stood when the main module started: the boot's own complaints (no video decoder) come before.
    private int _logFrom;

    public DemoSkillsTests() => AMEffectPool.OnCreate += _made.Add;

    public override void Dispose()
    {
        AMEffectPool.OnCreate -= _made.Add;
        // The battle names the character and ground layers for the whole process; a new process has them unnamed.
        Layers.SetName(8, string.Empty);
        Layers.SetName(9, string.Empty);
        base.Dispose();
    }

    private object?[] Lua(string chunk) => LuaVM.Instance!.luaEnv.DoString(chunk, "test");

    private List<string> Journal() =>
        ((string)Lua("return table.concat(require('demo.skills').journal, '\\n')")[0]!).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>The journal from the cast of <paramref name="skill"/> on.</summary>
    private List<string> JournalFrom(string skill)
    {
        var journal = Journal();
        return journal.Skip(journal.LastIndexOf("cast " + skill)).ToList();
    }

    /// <summary>Boots to the main screen and opens the battle as its skill icon does.</summary>
    private void OpenBattle()
    {
        LoadFirstScene();
        Assert.True(RunUntilMain(), "the main module did not start");
        _logFrom = Log.Entries.Count;
        Assert.False(AssetBundleManager.m_LoadedAssetBundles.ContainsKey(BattleBundle));
        Lua("require('demo.battle').open(require('main').screen)");
        Assert.True(RunUntil(() => Journal().Contains("skills ready"), 30), "the battle did not open");
        Current.Step(Frame);
    }

    private void CloseBattle()
    {
        Lua("require('demo.battle').close()");
        Assert.True(RunUntil(() => Log.Count(LogKind.Log, "battle: closed") == 1, 30), "the battle did not close");
        // The unload queue lets one bundle go a frame.
        StepUntil(() => !AssetBundleManager.m_LoadedAssetBundles.ContainsKey(BattleBundle), 120);
    }

    /// <summary>Steps frames of 1/60 s until the condition holds, at most <paramref name="frames"/>.</summary>
    private void StepUntil(Func<bool> condition, int frames = 1200, Action? everyFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Current.Step(Frame);
            everyFrame?.Invoke();
        }
        Assert.Fail("not reached in " + frames + " frames; the journal: " + string.Join(" | ", Journal()));
    }

    private bool Cast(string skill) => (bool)Lua($"return require('demo.skills').cast('{skill}')")[0]!;

    private bool Ended(string skill) => Journal().Contains("skill " + skill + " ended");

    private bool Noted(string line) => Journal().Contains(line);

    /// <summary>The effect instances out of the pool: alive, and active or parented elsewhere, or waiting to go back.</summary>
    private List<string> OutOfPool() => _made
        .Where(o => o.IsAlive && (o.ActiveSelf || o.Node.Parent != AMEffectPool.PoolRoot || AMEffectPool.IsWaitingForReturn(o)))
        .Select(o => o.Name).ToList();

    private static Image Fill() => SceneObject.Find("BattleHud")!.Node.Find("EnemyBar/Fill")!.SceneObject.GetComponent<Image>()!;

    private static Renderer Body(string character, string mesh) =>
        SceneObject.Find(character)!.Node.Find(mesh)!.SceneObject.GetComponent<Renderer>()!;

    private void AssertNoErrors()
    {
        var errors = Log.Entries.Skip(_logFrom).Where(e => e.Kind is LogKind.Error or LogKind.Exception).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void The_three_skills_play_their_notifications_in_order_and_leave_the_pool_and_the_bundle_as_they_found_them()
    {
        OpenBattle();
        var hero = SceneObject.Find("Hero")!;
        var home = hero.Node.Position;
        float homeYaw = hero.Node.EulerAngles.y;
        Assert.Empty(OutOfPool());

        // The combo: a dash, three hits, a leap back.
        Assert.True(Cast("combo"));
        Assert.False(Cast("fireball"));
        Assert.False(SceneObject.Find("BattleHud")!.Node.Find("SkillFireball")!.SceneObject.GetComponent<Button>()!.Interactable);
        float farthest = 0;
        StepUntil(() => Ended("combo"), everyFrame: () => farthest = MathF.Max(farthest, Vector3.Distance(home, hero.Node.Position)));
        Assert.Equal(["cast combo", "take start skill_combo", "hit 15 hp 85", "hit 10 hp 75", "hit 20 hp 55", "skill end skill_combo", "skill combo ended"], JournalFrom("combo"));
        Assert.True(farthest > 1.5f, $"the hero dashed only {farthest:F2} from home");
        Assert.True(Vector3.Distance(home, hero.Node.Position) < 0.01f, "the hero is not home again");
        Assert.Equal(homeYaw, hero.Node.EulerAngles.y, 1);
        Assert.Empty(OutOfPool());
        StepUntil(() => MathF.Abs(Fill().FillAmount - 0.55f) < 1e-4f, 60);

        // The fireball: the release flies a standalone fireball, the range hit lands, the fireball goes back.
        Assert.True(Cast("fireball"));
        StepUntil(() => Ended("fireball"));
        Assert.Equal(["cast fireball", "take start skill_fireball", "event launch", "fireball launched", "fireball midway", "hit 25 hp 30",
            "fireball back in its pool", "skill end skill_fireball", "skill fireball ended"], JournalFrom("fireball"));
        Assert.Empty(OutOfPool());
        var orbs = PoolOf("battle/fx_fireball");
        Assert.Empty(orbs.usingobjects);
        Assert.Single(orbs.objects);
        Assert.Equal(0f, Body("Hero", "hero_mesh").SharedMaterials[0]!.GetFloat("_FlashAmount"));

        // The ultimate: the view blends to the close-up and back, the hit slows the skill clock, the enemy dies.
        var brain = Camera.Main!.SceneObject.GetComponent<CameraBrain>()!;
        var closeUp = hero.Node.Find("SkillPlayer/VCam_CloseUp")!.SceneObject.GetComponent<VirtualCamera>()!;
        var grey = Camera.Main.SceneObject.GetComponent<SceneGrayPostProcessing>()!;
        var weights = new List<float>();
        var scales = new List<float>();
        bool glowed = false, greyed = false, platesHidden = false;
        var plate = SceneObject.Find("HeadInfo_Hero")!;
        Assert.True(Cast("ultimate"));
        StepUntil(() => Ended("ultimate"), everyFrame: () =>
        {
            var shown = brain.Overrides.LastOrDefault();
            weights.Add(shown is not null && shown.CameraB == closeUp ? shown.WeightB : 0f);
            scales.Add(AnimatorDataSkillTimeline.Instance.ClockScale);
            glowed |= Body("Hero", "hero_mesh").SharedMaterials[0]!.Shader!.Name == "Character/Glow";
            greyed |= grey.colorGrading!.enabled;
            platesHidden |= !plate.ActiveSelf;
        });
        Assert.Equal(["cast ultimate", "take start skill_ultimate", "event grey_on", "hit 100 hp 0", "skill clock 0.2", "event time_normal",
            "skill clock 1", "event grey_off", "skill end skill_ultimate", "enemy defeated", "skill ultimate ended"], JournalFrom("ultimate"));
        int full = weights.IndexOf(1f);
        Assert.True(full > 10, "the close-up was not blended to over the first frames");
        Assert.True(weights.Take(full).Zip(weights.Skip(1)).All(p => p.Second >= p.First), "the blend to the close-up is not steady");
        Assert.True(weights.Skip(full).Any(w => w > 0f && w < 1f), "the view does not blend back");
        Assert.Equal(0f, weights[^1]);
        Assert.Empty(brain.Overrides);
        Assert.Contains(0.2f, scales);
        Assert.Equal(1f, scales[^1]);
        Assert.Equal(1f, AnimatorDataSkillTimeline.Instance.ClockScale);
        Assert.True(glowed && greyed, "the hero did not glow or the scene did not grey");
        Assert.True(platesHidden && plate.ActiveSelf, "the name plates are not hidden for the close-up only");
        Assert.False(grey.colorGrading!.enabled);
        Assert.Equal("Character/Flash", Body("Hero", "hero_mesh").SharedMaterials[0]!.Shader!.Name);
        StepUntil(() => Noted("victory shown"), 300);
        Assert.Equal(0f, Fill().FillAmount);
        Assert.Empty(OutOfPool());

        // Another round: the enemy stands again with its health full.
        SceneObject.Find("BattleHud")!.Node.Find("Result/AgainButton")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(100L, Lua("return require('demo.skills').hp()")[0]);
        Assert.True(Cast("combo"));
        StepUntil(() => Journal().Count(l => l == "skill combo ended") == 2);
        AssertNoErrors();

        CloseBattle();
        Assert.DoesNotContain(_made, o => o.IsAlive && o.Name.StartsWith("fx_", StringComparison.Ordinal));
        Assert.Null(PoolOrNull("battle/fx_fireball"));
        AssertNoErrors();
    }

    [Theory]
    [InlineData("ultimate", "skill clock 0.2")]
    [InlineData("fireball", "fireball midway")]
    [InlineData("combo", "hit 10 hp 75")]
    public void Leaving_in_the_middle_of_a_skill_stops_it_and_lets_every_effect_and_the_bundle_go(string skill, string moment)
    {
        OpenBattle();
        Assert.True(Cast(skill));
        StepUntil(() => Noted(moment));
        Assert.NotEmpty(OutOfPool());
        CloseBattle();
        Assert.Equal(1f, AnimatorDataSkillTimeline.Instance.ClockScale);
        Assert.DoesNotContain(_made, o => o.IsAlive && o.Name.StartsWith("fx_", StringComparison.Ordinal));
        Assert.True(Noted("skills stopped"));
        AssertNoErrors();
    }

    private static Game.PrefabPool PoolOf(string path) => PoolOrNull(path) ?? throw new InvalidOperationException("no pool " + path);

    private static Game.PrefabPool? PoolOrNull(string path) => Game.PoolManager.Instance.GetPool(path);
}
