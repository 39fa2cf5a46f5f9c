// Small utility functions for the scripts and the host: rounding, planar geometry, random orders, time texts, text
// lengths and the callback check used before calling load callbacks. The scene-building helpers are in
// CommonUtils.Scene.cs.
using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// Stateless helpers. Positions are (x, y, z) vectors; "planar" means the x–z plane. Main thread only: the random
/// functions draw from the engine's generator and the scene functions touch the scene.
/// </summary>
[Lua.HotPatchable]
public static partial class CommonUtils
{
    /// <summary>Multiplier of the 48-bit linear congruential step (as POSIX drand48).</summary>
    public const long multiplier = 0x5DEECE66DL;

    /// <summary>Addend of the 48-bit linear congruential step.</summary>
    public const long addend = 0xBL;

    /// <summary>The 48-bit state mask.</summary>
    public const long mask = (1L << 48) - 1;

    // Degrees per radian, as the angle functions have always used it.
    private const float RadToDeg = 57.29578f;

    // --- rounding ---
    // The intermediates are 64-bit, so values beyond what a 32-bit integer holds after scaling still round; within
    // that range the results are the same as with 32-bit intermediates. Negative values are never rounded up.

    /// <summary>Six decimal places, rounded up when the seventh digit is above 4.</summary>
    public static float getFloat6Spot(float valuef) => RoundBy(valuef, 1000000f, 10000000f);

    /// <summary>Three decimal places, rounded up when the fourth digit is above 4.</summary>
    public static float getFloat3Spot(float valuef) => RoundBy(valuef, 1000f, 10000f);

    /// <summary>The integer part, plus 1 when the first decimal digit is above 4.</summary>
    public static int getFloatToInt(float valuef)
    {
        long b = (long)valuef;
        long d = (long)(valuef * 10f);
        if (d % 10 > 4) b += 1;
        return (int)b;
    }

    private static float RoundBy(float valuef, float scale, float nextDigitScale)
    {
        long b = (long)(valuef * scale);
        long d = (long)(valuef * nextDigitScale);
        if (d % 10 > 4) b += 1;
        return b / scale;
    }

    // --- planar geometry ---

    /// <summary>Planar distance, every step rounded to six decimal places.</summary>
    public static float GetDistance(Vector3 rStartPos, Vector3 rEndPos)
    {
        float dx = getFloat6Spot(rEndPos.x - rStartPos.x);
        float dz = getFloat6Spot(rEndPos.z - rStartPos.z);
        return getFloat6Spot(MathF.Sqrt(getFloat6Spot(dx * dx) + getFloat6Spot(dz * dz)));
    }

    /// <summary>Planar distance without rounding.</summary>
    public static float Vector3Distance2D(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dz = a.z - b.z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The planar distance with <paramref name="ignoreY"/>, otherwise the 3-dimensional one.</summary>
    public static float CalDistance(Vector3 obj1, Vector3 obj2, bool ignoreY) =>
        ignoreY ? Vector3Distance2D(obj1, obj2) : Vector3.Distance(obj1, obj2);

    /// <summary>The 3-dimensional distance between the objects' world positions.</summary>
    public static float CalDistance(SceneObject obj1, SceneObject obj2)
    {
        ArgumentNullException.ThrowIfNull(obj1);
        ArgumentNullException.ThrowIfNull(obj2);
        return Vector3.Distance(obj1.Node.Position, obj2.Node.Position);
    }

    /// <summary>
    /// True when the points lie within <paramref name="maxInterest"/> of each other in the plane. When both offsets
    /// exceed the limit the root is not taken.
    /// </summary>
    public static bool CheckDistance(Vector3 pos0, Vector3 pos1, float maxInterest)
    {
        float dx = MathF.Abs(pos0.x - pos1.x);
        float dz = MathF.Abs(pos0.z - pos1.z);
        if (dx > maxInterest && dz > maxInterest) return false;
        return MathF.Sqrt(dx * dx + dz * dz) <= maxInterest;
    }

    /// <summary>
    /// Direction from <paramref name="a"/> to <paramref name="b"/> in the x–y plane, in degrees from the +y axis
    /// toward +x: 0 to 180 on the +x side, 0 to −180 on the −x side, 0 for the same point.
    /// </summary>
    public static float GetAngle(Vector3 a, Vector3 b)
    {
        float dx = b.x - a.x, dy = b.y - a.y;
        if (dx == 0f) return dy < 0f ? 180f : 0f;
        if (dy == 0f) return dx > 0f ? 90f : -90f;
        float angle = MathF.Atan(dx / dy) * RadToDeg;
        if (dy > 0f) return angle;
        return dx > 0f ? 180f + angle : -180f + angle;
    }

    public static float RadToAngle(float rad) => rad * 180f / 3.1415927f;

    /// <summary>True when the point lies in the rectangle, all four edges included.</summary>
    public static bool IsInRect(Vector3 pos, Rect rect) =>
        pos.x >= rect.x && pos.x <= rect.x + rect.width && pos.y >= rect.y && pos.y <= rect.y + rect.height;

    /// <summary>The quadratic Bézier point at <paramref name="t"/> (not clamped).</summary>
    public static Vector3 GetBezierCurvePath(Vector3 startPoint, Vector3 offsetPoint, Vector3 endPoint, float t)
    {
        float u = 1f - t;
        return u * u * startPoint + 2f * t * u * offsetPoint + t * t * endPoint;
    }

    /// <summary>
    /// Where the line through <paramref name="aPoint"/> and <paramref name="bPoint"/> crosses the circle of
    /// <paramref name="radius"/> around <paramref name="center"/> in the x–y plane: of the two crossings the one with
    /// the smaller y, with z = 0. A line that misses the circle gives NaN coordinates.
    /// </summary>
    public static Vector3 CrossPoint(Vector3 center, float radius, Vector3 aPoint, Vector3 bPoint)
    {
        if (aPoint.x == bPoint.x) return KNaN(center, radius, aPoint.x);

        float cx = center.x, cy = center.y;
        float k = (aPoint.y - bPoint.y) / (aPoint.x - bPoint.x);
        float b0 = aPoint.y - aPoint.x * k;
        float m = b0 - cy;
        float a = 1f + k * k;
        float b = 2f * k * m - 2f * cx;
        float c = cx * cx - radius * radius + m * m;
        float root = MathF.Sqrt(b * b - 4f * a * c);
        float x1 = (-b + root) / (2f * a);
        float x2 = (-b - root) / (2f * a);
        float y1 = k * x1 + b0, y2 = k * x2 + b0;
        return y1 <= y2 ? new Vector3(x1, y1, 0f) : new Vector3(x2, y2, 0f);
    }

    // The lower crossing of the vertical line at x with the circle.
    private static Vector3 KNaN(Vector3 center, float radius, float x)
    {
        float dx = x - center.x;
        return new Vector3(x, center.y - MathF.Sqrt(radius * radius - dx * dx), 0f);
    }

    // --- random ---

    /// <summary>Every integer from <paramref name="minInt"/> up to below <paramref name="maxInt"/> once, in random order.</summary>
    public static List<int> getScopeRandomList(int minInt, int maxInt)
    {
        var result = new List<int>();
        if (maxInt <= minInt) return result;
        var work = new List<int>(maxInt - minInt);
        for (int i = minInt; i < maxInt; i++) work.Add(i);
        result.Capacity = work.Count;
        while (work.Count > 0)
        {
            int index = Engine.Random.Range(0, work.Count);
            result.Add(work[index]);
            work.RemoveAt(index);
        }
        return result;
    }

    /// <summary>
    /// A pick in 0 … <paramref name="maxLen"/> − 1 from one step of the 48-bit generator seeded with
    /// <paramref name="speed"/>; the same arguments always give the same pick.
    /// </summary>
    public static int getRandomBySpeed(int speed, int maxLen)
    {
        if (maxLen < 1)
            throw new ArgumentOutOfRangeException(nameof(maxLen), maxLen, "getRandomBySpeed: maxLen must be at least 1");
        long x = unchecked(speed * multiplier + addend) & mask;
        int shift = (48 - speed) & 63;
        long r = x >> shift;
        return (int)(r % maxLen);
    }

    // --- texts and conversions ---

    /// <summary>
    /// Reads a text of the form "(x, y, z)"; any other shape gives (0, 0, 0). A piece of the right shape that is no
    /// number raises a format error.
    /// </summary>
    public static Vector3 StringToVector3(string str)
    {
        if (str is null) return Vector3.Zero;
        string[] outer = str.Split('(');
        if (outer.Length < 2) return Vector3.Zero;
        string inner = outer[1];
        int close = inner.IndexOf(')');
        if (close >= 0) inner = inner.Substring(0, close);
        string[] parts = inner.Split(',');
        if (parts.Length < 3) return Vector3.Zero;
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    private static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// An enumeration value's integer as decimal text; "" for anything else. An enumeration that is not backed by a
    /// 32-bit integer raises an invalid-cast error.
    /// </summary>
    public static string EnumToString(object enumType) =>
        enumType is Enum ? ((int)enumType).ToString(CultureInfo.InvariantCulture) : string.Empty;

    /// <summary>The text as a decimal integer; a text that is none is logged and gives 0.</summary>
    public static int StringToInt(string str)
    {
        if (int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        Logger.ErrorLog("str = {0} StringToInt Fail!!!", str);
        return 0;
    }

    /// <summary>"hh:mm:ss" (hours may take more digits); "00:00:00" for no time.</summary>
    public static string GetTimeHour(int iTime)
    {
        if (iTime <= 0) return "00:00:00";
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", iTime / 3600, iTime % 3600 / 60, iTime % 60);
    }

    /// <summary>"mm:ss" (minutes may take more digits); "00:00" for no time.</summary>
    public static string GetTimeMinute(int iTime)
    {
        if (iTime <= 0) return "00:00";
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", iTime / 60, iTime % 60);
    }

    /// <summary>
    /// The display length: 1 per ASCII character, 2 per other character and 2 per "?" (the text is measured as its
    /// ASCII form, where every other character becomes "?"). A character outside the basic plane counts once.
    /// </summary>
    public static int GetStringByteLength(string content)
    {
        if (string.IsNullOrEmpty(content)) return 0;
        int length = 0;
        foreach (Rune rune in content.EnumerateRunes())
            length += rune.IsAscii && rune.Value != '?' ? 1 : 2;
        return length;
    }

    /// <summary>True when both arrays hold the same bytes; a missing array is never equal.</summary>
    public static bool ByteArrayEquals(byte[] header1, byte[] header2)
    {
        if (header1 is null || header2 is null) return false;
        return header1.AsSpan().SequenceEqual(header2);
    }

    // --- callbacks ---

    /// <summary>True when the callback is set and refers to a static function or has a target object.</summary>
    public static bool IsValidCallBack(Action? callback) => IsValid(callback);

    public static bool IsValidCallBack(AssetManager.LoadAllAssetsCallback? callback) => IsValid(callback);

    public static bool IsValidCallBack(AssetManager.LoadAssetCallback? callback) => IsValid(callback);

    public static bool IsValidCallBack(Action<EngineObject, object>? callback) => IsValid(callback);

    private static bool IsValid(Delegate? callback) => callback is not null && (callback.Method.IsStatic || callback.Target is not null);
}
