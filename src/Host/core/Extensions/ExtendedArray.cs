// Resizing and guarded element access for arrays.
using Engine;

namespace QX.Extensions;

public static class ExtendedArray
{
    /// <summary>
    /// An array of <paramref name="newSize"/> elements holding the first elements of the old one; the array itself
    /// when it already has that size; a new default-filled array for null.
    /// </summary>
    public static T[] Resize<T>(this T[]? array, int newSize)
    {
        if (array is null) return new T[newSize];
        if (array.Length == newSize) return array;
        var resized = new T[newSize];
        Array.Copy(array, resized, Math.Min(array.Length, newSize));
        return resized;
    }

    /// <summary>The element at <paramref name="index"/>, or, after an error line, <paramref name="defaultValue"/>.</summary>
    public static T Get<T>(this T[]? array, int index, T defaultValue)
    {
        if (array is null)
        {
            EngineLog.Error("array is null");
            return defaultValue;
        }
        if (index < 0 || index >= array.Length)
        {
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "index out of range, index={0}, array.Length={1}", index, array.Length));
            return defaultValue;
        }
        return array[index];
    }

    public static T? Get<T>(this T[]? array, int index) => array.Get(index, default(T)!);
}
