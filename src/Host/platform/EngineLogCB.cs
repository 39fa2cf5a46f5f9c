// The log callback through which the scripting library beside the host hands its log text to the host.

/// <summary>One line of log text from the scripting library.</summary>
public delegate void EngineLogCB(string log);
