// Record signatures, flags and the date format shared by the zip writer and reader.
namespace Engine;

/// <summary>
/// Holds the numbers that must agree between writing and reading an archive, and converts entry
/// times to and from the two packed 16-bit DOS fields. The header sizes cover only the fixed part
/// of each record; names, extra fields and comments follow it.
/// </summary>
internal static class ZipFormat
{
    public const uint LocalHeaderSignature = 0x04034b50;
    public const uint CentralHeaderSignature = 0x02014b50;
    public const uint EndOfDirectorySignature = 0x06054b50;
    public const int LocalHeaderSize = 30;
    public const int CentralHeaderSize = 46;
    public const int EndOfDirectorySize = 22;

    public const ushort FlagEncrypted = 1;
    /// <summary>
    /// The sizes and CRC follow the entry's data, so the password check byte comes from the time
    /// instead.
    /// </summary>
    public const ushort FlagDataDescriptor = 1 << 3;
    public const ushort FlagStrongEncryption = 1 << 6;
    public const ushort FlagUtf8 = 1 << 11;

    public const ushort MethodStored = 0;
    public const ushort MethodDeflated = 8;
    public const ushort VersionNeeded = 20;

    /// <summary>The size of the traditional encryption header in front of an entry's data.</summary>
    public const int EncryptionHeaderSize = 12;

    public static (ushort Time, ushort Date) ToDos(DateTime time)
    {
        // Seven bits hold the year since 1980, so times outside 1980 to 2107 are clamped to the
        // nearest end.
        if (time.Year < 1980) time = new DateTime(1980, 1, 1, 0, 0, 0, DateTimeKind.Local);
        if (time.Year > 2107) time = new DateTime(2107, 12, 31, 23, 59, 58, DateTimeKind.Local);
        // For 13:45:31 this gives 26624 + 1440 + 15 = 28079, which reads back as 13:45:30.
        ushort t = (ushort)((time.Hour << 11) | (time.Minute << 5) | (time.Second / 2));
        ushort d = (ushort)(((time.Year - 1980) << 9) | (time.Month << 5) | time.Day);
        return (t, d);
    }

    public static DateTime FromDos(ushort time, ushort date)
    {
        int year = 1980 + (date >> 9), month = (date >> 5) & 15, day = date & 31;
        int hour = time >> 11, minute = (time >> 5) & 63, second = (time & 31) * 2;
        // The month is tested first because DaysInMonth throws on a bad one; impossible fields
        // give the start of 1980.
        if (month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59)
            return new DateTime(1980, 1, 1, 0, 0, 0, DateTimeKind.Local);
        return new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local);
    }
}
