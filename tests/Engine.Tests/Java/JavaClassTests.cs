/*
 * Checks how a call made through a JavaClass handle finds a method on the C# object registered
 * under that class name. Most tests register a Probe in JavaRuntime, call it with CallStatic, and
 * look at the result, the recorded calls or the JavaException that comes back. The registry is
 * static and the tests share one name, so the constructor and Dispose both unregister it, and the
 * class sits in the serial collection.
 */
namespace Engine.Tests.Java;

[Collection(SerialEngineState.Name)]
public sealed class JavaClassTests : IDisposable
{
    private const string Name = "com.example.Probe";

    /// <summary>
    /// Stands in for the Java class. Its methods are instance methods although they are reached
    /// through CallStatic, and their names are matched as written.
    /// </summary>
    public sealed class Probe
    {
        public readonly List<string> Calls = new();

        public void ping() => Calls.Add("ping");
        /// <summary>
        /// The two overloads do different arithmetic, so the result shows which one ran: count(2)
        /// gives 3 and count(2L) gives 20.
        /// </summary>
        public int count(int a) => a + 1;
        public long count(long a) => a * 10;
        public string? echo(string? text) => text;
        public bool flag() => true;
        public double ratio(int a, long b, string c) => a + b + c.Length;
        public string boom(string s) => throw new InvalidOperationException("bad " + s);
        public void typed() => throw new JavaException("java.lang.IllegalStateException", "not ready");
    }

    public JavaClassTests() => JavaRuntime.Unregister(Name);

    public void Dispose() => JavaRuntime.Unregister(Name);

    [Fact]
    public void CallsReachTheStandInByNameArgumentTypesAndResultType()
    {
        var probe = new Probe();
        JavaRuntime.Register(Name, probe);
        var java = new JavaClass(Name);

        java.CallStatic("ping");
        Assert.Equal(["ping"], probe.Calls);
        Assert.Equal(3, java.CallStatic<int>("count", 2));
        Assert.Equal(20L, java.CallStatic<long>("count", 2L)); // a long argument finds the long overload
        Assert.Equal("hi", java.CallStatic<string>("echo", "hi"));
        // The null is wrapped in an array because a bare null would be taken as the whole params
        // array instead of one null argument.
        Assert.Null(java.CallStatic<string?>("echo", new object?[] { null }));
        Assert.True(java.CallStatic<bool>("flag"));
        // 1 + 2 + the length of "abcd" = 7.
        Assert.Equal(7.0, java.CallStatic<double>("ratio", 1, 2L, "abcd"));
    }

    public static TheoryData<string, object?[], string> Mismatches => new()
    {
        { "missing", [], "java.lang.NoSuchMethodError" },
        { "count", ["2"], "java.lang.NoSuchMethodError" },     // text where an int is wanted
        { "count", [2.0], "java.lang.NoSuchMethodError" },     // no double overload
        { "ratio", [1, 2, "c"], "java.lang.NoSuchMethodError" }, // int where a long is wanted: no widening
        { "count", [], "java.lang.NoSuchMethodError" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void SignatureMismatchesAreNoSuchMethod(string method, object?[] args, string javaName)
    {
        JavaRuntime.Register(Name, new Probe());
        var e = Assert.Throws<JavaException>(() => new JavaClass(Name).CallStatic<int>(method, args));
        Assert.Equal(javaName, e.JavaName);
        Assert.Contains(method, e.Message);
    }

    [Fact]
    public void TheResultTypeIsPartOfTheSignature()
    {
        JavaRuntime.Register(Name, new Probe());
        var java = new JavaClass(Name);
        // flag takes no arguments and returns bool, so asking for a string or for no result fails
        // even though name and arguments match.
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => java.CallStatic<string>("flag")).JavaName);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => java.CallStatic("flag")).JavaName);
        // The message carries the JVM descriptor that was looked for: ()V means no arguments and a
        // void result.
        Assert.Contains("()V", Assert.Throws<JavaException>(() => java.CallStatic("flag")).Message);
    }

    [Fact]
    public void AMissingClassFailsTheCallNotTheHandle_AndTheClassIsLookedUpAtEachCall()
    {
        // Nothing is registered yet, and creating the handle must still succeed; only the call
        // reports the missing class.
        var java = new JavaClass(Name);
        Assert.Equal("java.lang.ClassNotFoundException", Assert.Throws<JavaException>(() => java.CallStatic("ping")).JavaName);

        var first = new Probe();
        JavaRuntime.Register(Name, first);
        java.CallStatic("ping");
        var second = new Probe();
        // Register replaces the earlier object and returns it. The same handle then reaches the
        // second probe, so each probe ends up with one call.
        Assert.Same(first, JavaRuntime.Register(Name, second));
        java.CallStatic("ping");
        Assert.Single(first.Calls);
        Assert.Single(second.Calls);
    }

    [Fact]
    public void WhatTheStandInThrowsIsAJavaException()
    {
        JavaRuntime.Register(Name, new Probe());
        var java = new JavaClass(Name);
        var e = Assert.Throws<JavaException>(() => java.CallStatic<string>("boom", "x"));
        // An ordinary .NET exception is reported under the name java.lang.RuntimeException, with
        // the thrown exception itself as the direct InnerException and no reflection wrapper in
        // between.
        Assert.Equal("java.lang.RuntimeException", e.JavaName);
        Assert.Contains("bad x", e.Message);
        Assert.IsType<InvalidOperationException>(e.InnerException);

        var typed = Assert.Throws<JavaException>(() => java.CallStatic("typed"));
        // A JavaException keeps the Java name it was thrown with, and its message is that name, a
        // colon and the text.
        Assert.Equal("java.lang.IllegalStateException", typed.JavaName);
        Assert.Equal("java.lang.IllegalStateException: not ready", typed.Message);
    }
}
