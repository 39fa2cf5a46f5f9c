// Cost of an empty hot-patch slot: the same members woven and unwoven, called side by side in one run.
using BenchmarkDotNet.Attributes;
using Lua;
using Lua.HotPatch;

namespace Bench;

/// <summary>
/// <see cref="WovenSample"/> and <see cref="PlainSample"/> hold the same code; only the first is hot-patchable, so
/// the build step gives its members slots. No patch is installed: each woven call pays one static field test.
/// </summary>
[MemoryDiagnoser]
public class HotPatchBench
{
    private readonly WovenSample _woven = new();
    private readonly PlainSample _plain = new();
    private readonly PatchedSample _patched = new();
    private readonly LuaPatchedSample _luaPatched = new();
    private LuaState? _lua;
    private readonly float[] _values = Enumerable.Range(0, 16).Select(i => i * 0.5f).ToArray();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("method")]
    public float PlainMethod() => _plain.WeightedSum(_values, 0.25f);

    [Benchmark]
    [BenchmarkCategory("method")]
    public float WovenMethod() => _woven.WeightedSum(_values, 0.25f);

    /// <summary>For scale: the same call with a patch installed (a C# one, so only the slot's own cost shows).</summary>
    [Benchmark]
    [BenchmarkCategory("method")]
    public float PatchedMethod() => _patched.WeightedSum(_values, 0.25f);

    [GlobalSetup(Target = nameof(PatchedMethod))]
    public void InstallPatch() => HotPatches.Set(HotPatches.Resolve(typeof(PatchedSample), "WeightedSum").Single(), new ConstantPatch());

    [GlobalCleanup(Target = nameof(PatchedMethod))]
    public void RemovePatch() => HotPatches.RemoveOwnedBy(ConstantPatch.Key);

    /// <summary>The same call patched from Lua: the slot's work plus a call into Lua and back.</summary>
    [Benchmark]
    [BenchmarkCategory("method")]
    public float LuaPatchedMethod() => _luaPatched.WeightedSum(_values, 0.25f);

    [GlobalSetup(Target = nameof(LuaPatchedMethod))]
    public void InstallLuaPatch()
    {
        _lua = new LuaState([typeof(HotPatchBench).Assembly]);
        _lua.DoString("""host.hotfix("Bench.LuaPatchedSample", "WeightedSum", function(self, values, weight) return weight end)""");
    }

    [GlobalCleanup(Target = nameof(LuaPatchedMethod))]
    public void RemoveLuaPatch() => _lua?.Dispose();

    [Benchmark]
    [BenchmarkCategory("getter")]
    public int PlainGetter() => _plain.Count;

    [Benchmark]
    [BenchmarkCategory("getter")]
    public int WovenGetter() => _woven.Count;

    [Benchmark]
    [BenchmarkCategory("static")]
    public int PlainStatic() => PlainSample.Clamp(17, 0, 10);

    [Benchmark]
    [BenchmarkCategory("static")]
    public int WovenStatic() => WovenSample.Clamp(17, 0, 10);
}

[HotPatchable]
public sealed class WovenSample
{
    public int Count { get; set; } = 3;

    public float WeightedSum(float[] values, float weight)
    {
        float sum = 0;
        for (int i = 0; i < values.Length; i++)
        {
            sum += values[i] * (1 + (i * weight));
        }

        return sum;
    }

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
}

/// <summary>A third copy, patched during its benchmark only, so the woven one's slot stays empty.</summary>
[HotPatchable]
public sealed class PatchedSample
{
    public float WeightedSum(float[] values, float weight) => values.Length * weight;
}

/// <summary>A fourth copy, patched from Lua during its benchmark only.</summary>
[HotPatchable]
public sealed class LuaPatchedSample
{
    public float WeightedSum(float[] values, float weight) => values.Length * weight;
}

internal sealed class ConstantPatch : SlotPatch
{
    public static readonly object Key = new();

    private static readonly object?[] s_result = [1f];

    public ConstantPatch()
        : base(Key)
    {
    }

    protected override object?[] Call(HotPatchSignature signature, object?[] args) => s_result;
}

public sealed class PlainSample
{
    public int Count { get; set; } = 3;

    public float WeightedSum(float[] values, float weight)
    {
        float sum = 0;
        for (int i = 0; i < values.Length; i++)
        {
            sum += values[i] * (1 + (i * weight));
        }

        return sum;
    }

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
}
