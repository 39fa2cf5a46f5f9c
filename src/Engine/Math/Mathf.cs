// Single-precision maths helpers: constants, clamps, interpolation, angles, damping and noise.
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Computes scalar float and int maths without keeping state: most one-line members forward to
/// MathF, and the rest build on one another. Clamp01 bounds the blend factor of the interpolators,
/// and Repeat folds values into a period for PingPong, LerpAngle and DeltaAngle. The angle versions
/// of moving and damping use DeltaAngle to turn the target into an equivalent angle near the
/// current one, then hand over to the plain versions. Damping is stepwise: the caller keeps the
/// velocity variable and passes the same one by ref on every step. Overloads without a deltaTime
/// read Time.DeltaTime. PerlinNoise hashes lattice corners through Permutation and blends them with
/// Fade and Grad.
/// </summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    /// <summary>
    /// Multiply degrees by this before calling the trigonometric functions, which work in radians;
    /// 180 becomes PI.
    /// </summary>
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>The smallest positive float (denormal), as game code expects of "Epsilon".</summary>
    public const float Epsilon = float.Epsilon;

    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Sin(float f) => MathF.Sin(f);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Cos(float f) => MathF.Cos(f);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Tan(float f) => MathF.Tan(f);
    /// <summary>
    /// Asin and Acos give NaN outside [-1, 1], so a dot product that rounding has pushed to
    /// 1.0000001 needs a Clamp first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Asin(float f) => MathF.Asin(f);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Acos(float f) => MathF.Acos(f);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Atan(float f) => MathF.Atan(f);
    /// <summary>
    /// Takes y before x and uses both signs to pick the quadrant, so the result spans -PI to PI and
    /// x may be 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Sqrt(float f) => MathF.Sqrt(f);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Abs(float f) => MathF.Abs(f);
    /// <summary>
    /// Math.Abs throws OverflowException for int.MinValue, which has no positive counterpart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int Abs(int value) => Math.Abs(value);
    /// <summary>
    /// A comparison with NaN is false, so b is returned whenever either argument is NaN: Min(NaN,
    /// 1) is 1 but Min(1, NaN) is NaN. The float Max behaves the same way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Min(float a, float b) => a < b ? a : b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int Min(int a, int b) => a < b ? a : b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Max(float a, float b) => a > b ? a : b;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>The smallest of the values; 0 for none.</summary>
    public static float Min(params float[] values)
    {
        if (values.Length == 0) return 0f;
        // Starting from the first element and not from 0 keeps all-positive input right. A NaN
        // here survives to the end because no later comparison with it succeeds, while a NaN
        // further on is skipped.
        float m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] < m) m = values[i];
        return m;
    }

    /// <summary>The largest of the values; 0 for none.</summary>
    public static float Max(params float[] values)
    {
        if (values.Length == 0) return 0f;
        // Starting from the first element lets all-negative input give a negative result: -5 and
        // -2 give -2, where a start of 0 would give 0.
        float m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] > m) m = values[i];
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Pow(float f, float p) => MathF.Pow(f, p);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Exp(float power) => MathF.Exp(power);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Log(float f) => MathF.Log(f);
    /// <summary>
    /// Changes base by dividing two natural logarithms: Log(8, 2) is about 2.079 / 0.693, or 3.
    /// Rounding can leave it just beside a whole number, so truncating the result to int is risky.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Log(float f, float p) => MathF.Log(f) / MathF.Log(p);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Log10(float f) => MathF.Log10(f);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Ceil(float f) => MathF.Ceiling(f);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Floor(float f) => MathF.Floor(f);
    /// <summary>Rounds to the nearest integer; halves go to the even neighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Round(float f) => MathF.Round(f);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    /// <summary>
    /// The floor comes before the cast because a cast alone truncates towards zero: -1.5 gives -2
    /// here, where a bare cast gives -1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int FloorToInt(float f) => (int)MathF.Floor(f);
    /// <summary>Rounds to the nearest integer; halves go to the even neighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int RoundToInt(float f) => (int)MathF.Round(f);
    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>
    /// Expects min &lt;= max and does not check it; min is tested first, so a value below min gives
    /// min even when the bounds are reversed. NaN fails both tests and passes through unchanged.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>
    /// Limits t to [0, 1], so the result does not extrapolate past a or b; LerpUnclamped is the
    /// form for that.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Lerp between angles in degrees that goes the short way round.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        // Repeat turns the raw difference into [0, 360], and anything over 180 is then taken as a
        // turn the other way. From 350 to 10 the difference -340 becomes 20, so t = 0.5 gives 360.
        // The result is not wrapped back below 360.
        float delta = Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        return a + delta * Clamp01(t);
    }

    /// <summary>Where t lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning target itself when it is within reach stops the value from stepping past it
        // and swinging around it: with a step of 3, 0 goes to 3 on the way to 10, and 9 goes
        // straight to 10.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        // Within one step the target is returned as the caller wrote it, so the value can jump by
        // a whole turn: 359 moving to 0 with a step of 5 returns 0, not 360.
        if (-maxDelta < delta && delta < maxDelta) return target;
        // Aims at current + delta and not at target, so the step takes the short way: 350 towards
        // 10 with a step of 5 heads for 370 and returns 355.
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Hermite ease between from and to with zero slope at both ends.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // Evaluates 3t² - 2t³, which needs the clamp above because the cubic turns back outside
        // [0, 1]. For t = 0.25 it gives 0.15625, so easing from 0 to 10 returns 1.5625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Wraps t into [0, length).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Bounces t back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        // One full cycle is there and back, hence twice the length. With length 3, t = 4 stays 4
        // and gives 3 - |4 - 3| = 2, on the way back down.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 10 to 350 the difference 340 exceeds 180 and becomes -20. Exactly half a turn stays
        // at +180.
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>True when the two floats are equal within a relative tolerance.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Critically damped spring towards target over this frame's time.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>
    /// Advances by Time.DeltaTime, so call it once per frame for each velocity variable; a second
    /// call in the same frame moves the value twice.
    /// </summary>
    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity) =>
        SmoothDampAngle(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>Critically damped spring towards target (the game-programming-gems form), with an explicit frame time.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A frozen frame (time scale 0) moves nothing; the divide below would turn the velocity into NaN.
        if (!(deltaTime > 0f)) return current;
        // The lower bound keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Rational approximation of e^-x that stays between 0 and 1 for positive x, so a long
        // frame decays the motion and does not blow it up. At x = 1 it gives 1 / 2.715, or 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limits the distance the spring feels, which is how maxSpeed takes effect. With the
        // default infinite maxSpeed the clamp changes nothing.
        change = Clamp(change, -maxChange, maxChange);
        // Moves the working target to the clamped distance from current; originalTo keeps the real
        // one for the overshoot test below.
        target = current - change;
        // The exact critically damped solution is target + (change + (v + omega * change) * t) *
        // e^(-omega * t). temp is its middle term, and it must be computed from the old velocity
        // before the next line replaces that.
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the original target.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            // output now equals originalTo, so this stores zero and the next step starts at rest.
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Replaces the target by the equivalent angle within half a turn of current: from 350 to
        // 10 the spring heads for 370. The result can therefore leave the 0 to 360 range.
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);
    }

    /// <summary>
    /// value &amp; (value - 1) clears the lowest set bit, leaving zero only if there was just one:
    /// 8 &amp; 7 is 0, 12 &amp; 11 is 8. The sign test excludes zero and int.MinValue, which would
    /// pass the bit test.
    /// </summary>
    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    public static int NextPowerOfTwo(int value)
    {
        if (value <= 1) return 1;
        // Subtracting first lets a power of two map to itself: 8 becomes 7, fills to 7 and returns
        // 8, while 9 becomes 8, fills to 15 and returns 16. The shifts copy the top bit into every
        // lower one. The largest input with a representable answer is 1073741824.
        value--;
        value |= value >> 1; value |= value >> 2; value |= value >> 4; value |= value >> 8; value |= value >> 16;
        return value + 1;
    }

    public static int ClosestPowerOfTwo(int value)
    {
        if (value <= 1) return 1;
        int next = NextPowerOfTwo(value);
        int prev = next >> 1;
        // A tie goes up: 6 lies 2 from both 4 and 8 and returns 8, while 5 returns 4. For an exact
        // power of two next equals value, so value itself is returned.
        return value - prev < next - value ? prev : next;
    }

    /// <summary>sRGB to linear for one channel.</summary>
    public static float GammaToLinearSpace(float value) =>
        value <= 0.04045f ? value / 12.92f : MathF.Pow((value + 0.055f) / 1.055f, 2.4f);

    /// <summary>Linear to sRGB for one channel.</summary>
    public static float LinearToGammaSpace(float value) =>
        value <= 0.0031308f ? value * 12.92f : 1.055f * MathF.Pow(value, 1f / 2.4f) - 0.055f;

    /// <summary>
    /// Smooth 2D gradient noise in [0, 1] (0.5 on integer lattice points). Deterministic: the same
    /// input always gives the same value, so shakes and camera noise replay identically.
    /// </summary>
    public static float PerlinNoise(float x, float y)
    {
        // Floor, unlike a bare cast, keeps the fractions below in [0, 1) for negative input: -0.25
        // gives cell -1 and fraction 0.75.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        // Wraps the cell into the table's range, also for negative cells (-1 becomes 255), so the
        // pattern repeats every 256 units on each axis.
        int X = xi & 255, Y = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        ReadOnlySpan<byte> p = Permutation;
        // Hashes the four cell corners; the first letter stands for x or x + 1, the second for y
        // or y + 1. Neighbouring cells compute the same hash for a corner they share, which keeps
        // the noise continuous across borders. Each sum is masked again because it can exceed 255.
        int aa = p[(p[X] + Y) & 255], ab = p[(p[X] + Y + 1) & 255];
        int ba = p[(p[(X + 1) & 255] + Y) & 255], bb = p[(p[(X + 1) & 255] + Y + 1) & 255];
        // Each corner receives the offset from itself to the point, so its contribution is zero at
        // the corner, and lattice points come out at 0.5 after the final remapping.
        float x1 = LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = LerpUnclamped(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        float n = LerpUnclamped(x1, x2, v); // in about [-1, 1]
        return Clamp01(n * 0.5f + 0.5f);
    }

    /// <summary>
    /// The quintic 6t^5 - 15t^4 + 10t^3 runs from 0 to 1 with zero first and second derivatives at
    /// both ends, so cell borders show no creases. Fade(0.5) is 0.5.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>
    /// The low three bits of the hash choose one of eight directions, four diagonal and four along
    /// an axis, and the result is the dot product of that direction with the offset. A hash of 10
    /// has low bits 2 and gives x - y.
    /// </summary>
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    // The classic 256-entry permutation of the improved-noise reference.
    private static ReadOnlySpan<byte> Permutation =>
    [
        151,160,137,91,90,15,131,13,201,95,96,53,194,233,7,225,140,36,103,30,69,142,8,99,37,240,21,10,23,190,6,148,
        247,120,234,75,0,26,197,62,94,252,219,203,117,35,11,32,57,177,33,88,237,149,56,87,174,20,125,136,171,168,68,175,
        74,165,71,134,139,48,27,166,77,146,158,231,83,111,229,122,60,211,133,230,220,105,92,41,55,46,245,40,244,102,143,54,
        65,25,63,161,1,216,80,73,209,76,132,187,208,89,18,169,200,196,135,130,116,188,159,86,164,100,109,198,173,186,3,64,
        52,217,226,250,124,123,5,202,38,147,118,126,255,82,85,212,207,206,59,227,47,16,58,17,182,189,28,42,223,183,170,213,
        119,248,152,2,44,154,163,70,221,153,101,155,167,43,172,9,129,22,39,253,19,98,108,110,79,113,224,232,178,185,112,104,
        218,246,97,228,251,34,242,193,238,210,144,12,191,179,162,241,81,51,145,235,249,14,239,107,49,192,214,31,181,199,106,157,
        184,84,204,176,115,121,50,45,127,4,150,254,138,236,205,93,222,114,67,29,24,72,243,141,128,195,78,66,215,61,156,180,
    ];
}
