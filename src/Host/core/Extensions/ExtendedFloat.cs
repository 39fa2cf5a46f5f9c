// Float comparisons within a fixed tolerance.

namespace QX.Extensions;

public static class ExtendedFloat
{
    public const float eps = 1e-6f;

    public static bool IsZero(this float delta) => delta > -eps && delta < eps;

    public static bool IsEqual(this float lhs, float rhs) => IsZero(lhs - rhs);
}
