// The one exception the content readers throw for damaged, truncated or hostile input.
namespace Engine;

/// <summary>
/// Raised by the content and store readers when a file is not what its format says it is.
/// The message names the file kind and what was wrong; it never carries key material.
/// </summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string message) : base(message) { }
    public ContentFormatException(string message, Exception inner) : base(message, inner) { }
}
