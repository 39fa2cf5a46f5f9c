// The host assembly: the game's own classes over the engine layer and the Lua binding.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("LuaRun")]
