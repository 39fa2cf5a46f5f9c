// The failure of a call into Java: a missing class or method, or an exception thrown on the Java side.
namespace Engine;

/// <summary>
/// Raised by <see cref="JavaClass"/> calls. <see cref="JavaName"/> names the Java exception class the device would
/// report ("java.lang.ClassNotFoundException", "java.lang.NoSuchMethodError", or the thrown one's).
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaName, string message, Exception? inner = null)
        : base(javaName + ": " + message, inner)
    {
        JavaName = javaName;
    }

    public string JavaName { get; }
}
