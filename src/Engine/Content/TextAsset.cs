// Text and byte assets: the bytes of an entry as they were built (".txt", ".bytes" and other plain files).
using System.Text;

namespace Engine;

public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    /// <summary>The bytes as stored; callers must not change them.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(_bytes).TrimStart('\uFEFF');
}
