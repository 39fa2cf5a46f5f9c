// The debug configuration record read from "DebugConfig/debugconfig.txt" in the writable data root.
using Engine;

[Lua.HotPatchable]
public partial class GameController : Behaviour
{
    /// <summary>JSON record of the debug configuration file; a missing key reads as false.</summary>
    public class DebugConfig
    {
        public bool IsEnableLog;
    }
}
