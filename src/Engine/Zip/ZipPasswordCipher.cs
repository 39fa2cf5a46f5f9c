// The traditional zip password encryption: three keys stepped by every plain byte, a 12-byte header whose last byte
// checks the password.
using System.Text;

namespace Engine;

internal sealed class ZipPasswordCipher
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    private uint _key0 = 0x12345678;
    private uint _key1 = 0x23456789;
    private uint _key2 = 0x34567890;

    public ZipPasswordCipher(string password)
    {
        // The password's bytes as most archivers take them: UTF-8 (the same as ASCII for ASCII passwords).
        foreach (byte b in Encoding.UTF8.GetBytes(password)) UpdateKeys(b);
    }

    public void Encrypt(Span<byte> data)
    {
        for (int i = 0; i < data.Length; i++)
        {
            byte plain = data[i];
            data[i] = (byte)(plain ^ StreamByte());
            UpdateKeys(plain);
        }
    }

    public void Decrypt(Span<byte> data)
    {
        for (int i = 0; i < data.Length; i++)
        {
            byte plain = (byte)(data[i] ^ StreamByte());
            data[i] = plain;
            UpdateKeys(plain);
        }
    }

    private byte StreamByte()
    {
        uint t = (_key2 | 2) & 0xFFFF;
        return (byte)((t * (t ^ 1)) >> 8);
    }

    private void UpdateKeys(byte b)
    {
        _key0 = Crc(_key0, b);
        _key1 = unchecked((_key1 + (_key0 & 0xFF)) * 134775813 + 1);
        _key2 = Crc(_key2, (byte)(_key1 >> 24));
    }

    private static uint Crc(uint crc, byte b) => s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
