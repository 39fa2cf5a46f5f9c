// ArtGen: makes the demo's generated art (the two characters, the arena's props, sky, lightmap, materials, the
// shadow rig, the effect templates with their textures, and the battle scene; the skills' takes, effects, sounds
// and interface) into the battle bundle's folder, the music into the audio bundle's, and, when a third folder is
// given, the main screen's pictures into it. The output depends on nothing but this code, and a file is rewritten
// only when its bytes change, so content builds after the first one do not see new files.
using System.Text;

namespace ArtGen;

public static class Program
{
    public static readonly Humanoid.Look Hero = new("hero", 1.0f, 1.0f, (46, 86, 170), (212, 170, 70), (232, 190, 160));
    public static readonly Humanoid.Look Enemy = new("enemy", 1.25f, 1.08f, (150, 40, 36), (60, 56, 64), (150, 170, 120));

    public static int Main(string[] args)
    {
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("usage: ArtGen <battle bundle folder> <audio bundle folder> [interface bundle folder]");
            return 2;
        }
        string dir = args[0], audio = args[1];
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(audio);
        int written = 0;
        void Write(string file, byte[] data) => WriteTo(dir, file, data);
        void WriteTo(string folder, string file, byte[] data)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) return;
            File.WriteAllBytes(path + ".part", data);
            File.Move(path + ".part", path, overwrite: true);
            written++;
        }
        Write("hero.glb", new Humanoid(Hero).ToGlb());
        Write("enemy.glb", new Humanoid(Enemy).ToGlb());
        Write("props.glb", Arena.PropsGlb());
        foreach (var (name, png) in Arena.SkyFaces()) Write(name + ".png", png);
        Write("arena_lightmap.png", Arena.Lightmap());
        foreach (var (file, text) in Arena.Materials()) Write(file, Encoding.UTF8.GetBytes(text));
        Write("ShadowRig.prefab.json", Encoding.UTF8.GetBytes(Arena.ShadowRig()));
        foreach (var (file, png) in Effects.Textures()) Write(file, png);
        foreach (var (file, text) in Effects.Materials()) Write(file, Encoding.UTF8.GetBytes(text));
        foreach (var (file, text) in Effects.Templates()) Write(file, Encoding.UTF8.GetBytes(text));
        Write("battle.scene.json", Encoding.UTF8.GetBytes(Arena.Scene()));
        foreach (var (file, png) in SkillEffects.Textures()) Write(file, png);
        foreach (var (file, text) in SkillEffects.Shaders()) Write(file, Encoding.UTF8.GetBytes(text));
        foreach (var (file, text) in SkillEffects.Materials()) Write(file, Encoding.UTF8.GetBytes(text));
        foreach (var (file, text) in SkillEffects.Templates()) Write(file, Encoding.UTF8.GetBytes(text));
        Write("blade_mesh.mesh.json", Encoding.UTF8.GetBytes(SkillEffects.BladeMesh()));
        Write("HeroSkillKit.prefab.json", Encoding.UTF8.GetBytes(SkillEffects.HeroKit()));
        Write("EnemySkillKit.prefab.json", Encoding.UTF8.GetBytes(SkillEffects.EnemyKit()));
        foreach (var (file, text) in Skills.Takes()) Write(file, Encoding.UTF8.GetBytes(text));
        foreach (var (file, wav) in Sounds.Effects()) Write(file, wav);
        foreach (var (file, png) in BattleHud.Icons()) Write(file, png);
        Write("BattleHud.prefab.json", Encoding.UTF8.GetBytes(BattleHud.Hud()));
        WriteTo(audio, "bgm_battle.wav", Sounds.BattleTheme());
        WriteTo(audio, "sfx_victory.wav", Sounds.Victory());
        if (args.Length == 3)
        {
            Directory.CreateDirectory(args[2]);
            foreach (var (file, png) in UiArt.Textures()) WriteTo(args[2], file, png);
        }
        Console.WriteLine($"ArtGen: {written} files written to {dir} and {audio}{(args.Length == 3 ? " and " + args[2] : "")}");
        return 0;
    }
}
