/*
 * Runs the same mix of vector, rotation, matrix, colour, curve and bounds maths twice and checks
 * that the second run allocates no managed memory. Work adds its results into one sum, which the
 * test also checks for being finite. The first run is a warm-up, and only the second lies between
 * the two readings of the allocation counter.
 */
namespace Engine.Tests.Math;

// The maths runs every frame for every node: none of it may allocate.
public class AllocationTests
{
    /// <summary>
    /// The curve is created by the caller, so its own allocation stays outside the measured run.
    /// </summary>
    private static float Work(AnimationCurve curve)
    {
        float acc = 0f;
        for (int i = 0; i < 100; i++)
        {
            var v = new Vector3(i, 2, 3);
            Quaternion q = Quaternion.Euler(i, 2 * i, 3 * i);
            Vector3 r = q * v + Vector3.Cross(v, Vector3.Up).Normalized;
            acc += r.Magnitude + Vector3.Angle(v, r) + (v == r ? 1 : 0) + q.EulerAngles.y;
            acc += Quaternion.LookRotation(r, Vector3.Up).w + Quaternion.Slerp(q, Quaternion.Identity, 0.3f).x;
            Matrix4x4 m = Matrix4x4.TRS(v, q, Vector3.One) * Matrix4x4.Perspective(60, 1.5f, 0.1f, 100);
            acc += m.Inverse.MultiplyPoint(v).z + m.MultiplyVector(r).x + m.Rotation.x;
            acc += Color.Lerp(Color.Red, Color.Blue, 0.5f).b + ((Color32)Color.Gray).r;
            // The curve is sampled from 0 to 0.99, inside its range of 0 to 1.
            acc += curve.Evaluate(i * 0.01f) + Mathf.SmoothStep(0, 1, 0.5f) + Mathf.PerlinNoise(i * 0.1f, 0.5f);
            acc += new Bounds(v, Vector3.One).IntersectRay(new Ray(Vector3.Zero, v)) ? 1 : 0;
        }
        return acc;
    }

    [Fact]
    public void PerFrameMathsDoesNotAllocate()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Work(curve); // JIT and static set-up first
        // The counter covers this thread alone, so allocations made by tests on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float result = Work(curve);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A NaN or infinity added to the sum can never turn finite again, so one check at the end
        // is enough.
        Assert.True(float.IsFinite(result));
        Assert.Equal(0, allocated);
    }
}
