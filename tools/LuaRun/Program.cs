// LuaRun: runs a Lua file in a fresh state over the headless engine, for tests and script authors.
namespace LuaRun;

public static class Program
{
    public static int Main(string[] args) => ScriptRunner.Run(args, Console.Out, Console.Error);
}
