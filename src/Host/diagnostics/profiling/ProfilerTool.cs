// Writes the stack frame that started it to the log: where in the program a placed profiling tool came alive.
using System.Diagnostics;
using System.Globalization;
using Engine;

public class ProfilerTool : Behaviour
{
    protected override void Start()
    {
        // One level above this start handler: the engine's call that started the component.
        var frame = new StackFrame(1, true);
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, " File: {0}", frame.GetFileName()));
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, " Method: {0}", frame.GetMethod()?.Name));
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, " Line Number: {0}", frame.GetFileLineNumber()));
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, " Column Number: {0}", frame.GetFileColumnNumber()));
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, " Info: {0}", frame.ToString().TrimEnd()));
    }
}
