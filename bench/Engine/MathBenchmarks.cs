// The engine's maths on the per-frame paths, beside System.Numerics doing the same work.
using BenchmarkDotNet.Attributes;
using N = System.Numerics;

namespace Bench.Engine;

/// <summary>
/// Times vector, quaternion, matrix and curve work on one set of 1,024 seeded inputs. Setup has to
/// run before any benchmark: it fills the engine arrays and converts each entry into the Numerics
/// arrays, so paired methods start from equal values. Each benchmark walks the whole set in one
/// call, so a reported time covers 1,024 operations, and it returns what it accumulated so that the
/// JIT can't drop the loop as dead code.
/// </summary>
[MemoryDiagnoser]
public class MathBenchmarks
{
    private const int Count = 1024;
    private readonly global::Engine.Vector3[] _points = new global::Engine.Vector3[Count];
    private readonly global::Engine.Quaternion[] _rotations = new global::Engine.Quaternion[Count];
    private readonly N.Vector3[] _nPoints = new N.Vector3[Count];
    private readonly N.Quaternion[] _nRotations = new N.Quaternion[Count];
    private global::Engine.AnimationCurve _curve = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives every run the same inputs, which keeps timings comparable between
        // runs.
        var rng = new System.Random(1);
        for (int i = 0; i < Count; i++)
        {
            _points[i] = new global::Engine.Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
            _rotations[i] = global::Engine.Quaternion.Euler(rng.Next(360), rng.Next(360), rng.Next(360));
            _nPoints[i] = _points[i].ToNumerics();
            _nRotations[i] = _rotations[i].ToNumerics();
        }
        _curve = new global::Engine.AnimationCurve(
            new global::Engine.Keyframe(0, 0, 0, 2), new global::Engine.Keyframe(0.3f, 0.8f), new global::Engine.Keyframe(0.7f, 0.6f), new global::Engine.Keyframe(1, 1));
    }

    /// <summary>
    /// The only baseline in the class, so the ratios of the other rows, matrices and curve
    /// included, are relative to this one.
    /// </summary>
    [Benchmark(Baseline = true)]
    public N.Vector3 NumericsRotateVector()
    {
        N.Vector3 sum = default;
        for (int i = 0; i < Count; i++) sum += N.Vector3.Transform(_nPoints[i], _nRotations[i]);
        return sum;
    }

    [Benchmark]
    public global::Engine.Vector3 RotateVector()
    {
        global::Engine.Vector3 sum = default;
        for (int i = 0; i < Count; i++) sum += _rotations[i] * _points[i];
        return sum;
    }

    [Benchmark]
    public N.Quaternion NumericsCompose()
    {
        N.Quaternion q = N.Quaternion.Identity;
        // Normalising after each product keeps rounding errors from building up in q over 1,024
        // steps.
        for (int i = 0; i < Count; i++) q = N.Quaternion.Normalize(_nRotations[i] * q);
        return q;
    }

    [Benchmark]
    public global::Engine.Quaternion Compose()
    {
        global::Engine.Quaternion q = global::Engine.Quaternion.Identity;
        for (int i = 0; i < Count; i++) q = (q * _rotations[i]).Normalized;
        return q;
    }

    [Benchmark]
    public global::Engine.Vector3 EulerRoundTrip()
    {
        global::Engine.Vector3 sum = default;
        // Components between 0 and 1 become angles up to 360 degrees; 0.25 turns into 90.
        for (int i = 0; i < Count; i++) sum += global::Engine.Quaternion.Euler(_points[i] * 360f).EulerAngles;
        return sum;
    }

    [Benchmark]
    public N.Matrix4x4 NumericsTrsAndInvert()
    {
        N.Matrix4x4 acc = N.Matrix4x4.Identity;
        for (int i = 0; i < Count; i++)
        {
            // Numerics transforms row vectors, so the leftmost factor, the scale, applies first.
            N.Matrix4x4 m = N.Matrix4x4.CreateScale(1.5f) * N.Matrix4x4.CreateFromQuaternion(_nRotations[i]) * N.Matrix4x4.CreateTranslation(_nPoints[i]);
            N.Matrix4x4.Invert(m, out N.Matrix4x4 inv);
            acc += inv;
        }
        return acc;
    }

    [Benchmark]
    public float TrsAndInvert()
    {
        float acc = 0f;
        for (int i = 0; i < Count; i++)
        {
            global::Engine.Matrix4x4 m = global::Engine.Matrix4x4.TRS(_points[i], _rotations[i], new global::Engine.Vector3(1.5f, 1.5f, 1.5f));
            // Only one element is summed here, against a full matrix addition per step in
            // NumericsTrsAndInvert.
            acc += m.Inverse.m03;
        }
        return acc;
    }

    [Benchmark]
    public float CurveEvaluate()
    {
        float acc = 0f;
        // The x values lie between 0 and 1, the span of the curve's keys.
        for (int i = 0; i < Count; i++) acc += _curve.Evaluate(_points[i].x);
        return acc;
    }
}
