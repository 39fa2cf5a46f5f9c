// The Lua 5.3 C API functions the binding calls, declared for liblua5.3.so.0, plus the header macros
// re-implemented in C#. Functions that can neither allocate nor call back into managed code skip the GC
// transition; everything that may run a collection (and so a __gc metamethod) keeps it.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lua.Native;

internal static unsafe partial class LuaApi
{
    /// <summary>
    /// The name the imports below pass to the runtime's library lookup.
    /// </summary>
    internal const string Library = "lua5.3";

    /// <summary>
    /// An explicit static constructor runs before the first static method call on this class, so
    /// Install has run before the first import is bound. Reading a constant does not trigger it.
    /// </summary>
    static LuaApi() => LuaLibrary.Install();

    // Status codes.
    public const int LUA_OK = 0, LUA_YIELD = 1, LUA_ERRRUN = 2, LUA_ERRSYNTAX = 3, LUA_ERRMEM = 4, LUA_ERRGCMM = 5, LUA_ERRERR = 6;

    // Value types.
    public const int LUA_TNONE = -1, LUA_TNIL = 0, LUA_TBOOLEAN = 1, LUA_TLIGHTUSERDATA = 2, LUA_TNUMBER = 3,
        LUA_TSTRING = 4, LUA_TTABLE = 5, LUA_TFUNCTION = 6, LUA_TUSERDATA = 7, LUA_TTHREAD = 8;

    // Pseudo-indices and registry slots (LUAI_MAXSTACK is 1,000,000 in a 64-bit build).
    public const int LUAI_MAXSTACK = 1000000;
    /// <summary>
    /// Comes to -1,001,000. Lua compares indices against its own compiled value, so this must match
    /// the loaded library.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -LUAI_MAXSTACK - 1000;
    /// <summary>
    /// Integer keys in the registry table; lua_pushglobaltable reads the second.
    /// </summary>
    public const int LUA_RIDX_MAINTHREAD = 1, LUA_RIDX_GLOBALS = 2;
    /// <summary>
    /// As a result count, keeps every value the call returns.
    /// </summary>
    public const int LUA_MULTRET = -1;
    /// <summary>
    /// luaL_ref returns LUA_REFNIL for a nil value and never returns LUA_NOREF; luaL_unref ignores
    /// both.
    /// </summary>
    public const int LUA_NOREF = -2, LUA_REFNIL = -1;
    /// <summary>
    /// Slots Lua guarantees free on entry to a C function; pushing more needs lua_checkstack first.
    /// </summary>
    public const int LUA_MINSTACK = 20;

    // Collector options.
    public const int LUA_GCSTOP = 0, LUA_GCRESTART = 1, LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3, LUA_GCCOUNTB = 4, LUA_GCSTEP = 5;

    // ---- state ----
    [LibraryImport(Library)] public static partial IntPtr lua_newstate(IntPtr f, void* ud);
    /// <summary>
    /// Uses Lua's default allocator, whereas lua_newstate takes the allocator and its user data
    /// from the caller. Both return zero when memory runs out.
    /// </summary>
    [LibraryImport(Library)] public static partial IntPtr luaL_newstate();
    [LibraryImport(Library)] public static partial void luaL_openlibs(IntPtr L);
    /// <summary>
    /// Runs pending __gc metamethods, which may enter managed code.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_close(IntPtr L);
    /// <summary>
    /// The new thread is pushed on L and is collectable, so it must stay referenced from Lua while
    /// its pointer is in use.
    /// </summary>
    [LibraryImport(Library)] public static partial IntPtr lua_newthread(IntPtr L);
    [LibraryImport(Library)] public static partial IntPtr lua_atpanic(IntPtr L, IntPtr panicf);
    [LibraryImport(Library)] public static partial double* lua_version(IntPtr L);
    /// <summary>
    /// LUA_GCCOUNT gives whole kilobytes and LUA_GCCOUNTB the remaining bytes: 2,560 bytes in use
    /// read as 2 and 512.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_gc(IntPtr L, int what, int data);

    // ---- stack ----
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_absindex(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_gettop(IntPtr L);
    /// <summary>
    /// A negative index counts from the top: at height 5, -2 leaves 4. Zero empties the stack, and
    /// growing fills with nil.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_settop(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rotate(IntPtr L, int idx, int n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_copy(IntPtr L, int fromidx, int toidx);
    /// <summary>
    /// Returns 0 when the stack cannot grow, so the result decides whether pushing may go on.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_checkstack(IntPtr L, int n);
    /// <summary>
    /// Pops n values from one thread and pushes them on the other; both must belong to the same Lua
    /// state.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_xmove(IntPtr from, IntPtr to, int n);

    // ---- reads ----
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_type(IntPtr L, int idx);
    /// <summary>
    /// Tests the representation: true for 3, false for 3.0. lua_isnumber also accepts strings that
    /// convert to numbers.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isinteger(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isnumber(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial double lua_tonumberx(IntPtr L, int idx, int* isnum);
    /// <summary>
    /// Accepts a float with an exact integer value, so 3.0 gives 3. For 3.5 it returns 0 and clears
    /// isnum, the only sign that tells failure from a real 0.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial long lua_tointegerx(IntPtr L, int idx, int* isnum);
    /// <summary>
    /// Only nil and false (or an invalid index) give 0; the number 0 and the empty string count as
    /// true.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_toboolean(IntPtr L, int idx);
    // May convert a number in place (allocates a string), so it keeps the GC transition.
    [LibraryImport(Library)] public static partial byte* lua_tolstring(IntPtr L, int idx, nuint* len);
    /// <summary>
    /// Bytes for a string, a border for a table, the block size for a full userdata, and 0 for
    /// other types.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial nuint lua_rawlen(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void* lua_touserdata(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_tothread(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_topointer(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawequal(IntPtr L, int idx1, int idx2);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_iscfunction(IntPtr L, int idx);

    // ---- pushes ----
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushinteger(IntPtr L, long n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr L, void* p);
    /// <summary>
    /// Lua copies the bytes, so the caller's buffer may go away as soon as this returns.
    /// </summary>
    [LibraryImport(Library)] public static partial byte* lua_pushlstring(IntPtr L, byte* s, nuint len);
    /// <summary>
    /// Pops n values from the stack and makes them the closure's upvalues.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    /// <summary>lua_pushcclosure with no upvalues: a light C function, which allocates nothing.</summary>
    [LibraryImport(Library, EntryPoint = "lua_pushcclosure"), SuppressGCTransition] private static partial void lua_pushlightcfunction(IntPtr L, IntPtr fn, int n);
    [LibraryImport(Library)] public static partial int lua_pushthread(IntPtr L);

    // ---- tables ----
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawget(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawgeti(IntPtr L, int idx, long n);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawgetp(IntPtr L, int idx, void* p);
    /// <summary>
    /// Pops key and value, where lua_rawseti and lua_rawsetp pop only the value.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_rawset(IntPtr L, int idx);
    [LibraryImport(Library)] public static partial void lua_rawseti(IntPtr L, int idx, long n);
    [LibraryImport(Library)] public static partial void lua_rawsetp(IntPtr L, int idx, void* p);
    [LibraryImport(Library)] public static partial void lua_createtable(IntPtr L, int narr, int nrec);
    [LibraryImport(Library)] public static partial void* lua_newuserdata(IntPtr L, nuint size);
    /// <summary>
    /// Returns 0 and pushes nothing when there is no metatable, so pop only after a nonzero result.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr L, int objindex);
    [LibraryImport(Library)] public static partial int lua_setmetatable(IntPtr L, int objindex);
    /// <summary>
    /// Pops a key and pushes the next key and value; at the end it returns 0 and pushes nothing.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_next(IntPtr L, int idx);

    // ---- calls, loading, coroutines ----
    [LibraryImport(Library)] public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    /// <summary>
    /// Returns LUA_YIELD on a yield and LUA_OK on completion. After an error the coroutine's stack
    /// is not unwound and the error object is on its top.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_resume(IntPtr L, IntPtr from, int narg);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_status(IntPtr L);

    // ---- debug ----
    [LibraryImport(Library)] public static partial int lua_getinfo(IntPtr L, byte* what, LuaDebug* ar);
    /// <summary>
    /// Returns 0 when level exceeds the stack depth; otherwise it prepares ar for lua_getinfo.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_getstack(IntPtr L, int level, LuaDebug* ar);
    /// <summary>
    /// Pops the value and returns the upvalue's name; for an index out of range it returns null and
    /// pops nothing.
    /// </summary>
    [LibraryImport(Library)] public static partial byte* lua_setupvalue(IntPtr L, int funcindex, int n);

    // ---- auxiliary library ----
    [LibraryImport(Library)] public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);
    /// <summary>
    /// Pops the value and stores it in table t under the integer it returns.
    /// </summary>
    [LibraryImport(Library)] public static partial int luaL_ref(IntPtr L, int t);
    /// <summary>
    /// Frees the number for reuse: a later luaL_ref may return it for another value, so a released
    /// reference must not be used again.
    /// </summary>
    [LibraryImport(Library)] public static partial void luaL_unref(IntPtr L, int t, int r);
    [LibraryImport(Library)] public static partial void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);
    [LibraryImport(Library)] public static partial void luaL_where(IntPtr L, int level);
    [LibraryImport(Library)] public static partial void lua_concat(IntPtr L, int n);

    // ---- macros ----
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);
    /// <summary>
    /// The count is fixed at 0 because upvalues would make Lua allocate a closure, which the import
    /// without a GC transition must not do.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pushcfunction(IntPtr L, IntPtr f) => lua_pushlightcfunction(L, f, 0);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pushglobaltable(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
    /// <summary>
    /// Upvalues count from 1 and lie just below the registry index: the first is -1,001,001.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_upvalueindex(int i) => LUA_REGISTRYINDEX - i;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool lua_isnil(IntPtr L, int n) => lua_type(L, n) == LUA_TNIL;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool lua_isnone(IntPtr L, int n) => lua_type(L, n) == LUA_TNONE;
    /// <summary>
    /// Covers LUA_TNONE (-1) and LUA_TNIL (0), the only type codes not above zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool lua_isnoneornil(IntPtr L, int n) => lua_type(L, n) <= 0;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool lua_isfunction(IntPtr L, int n) => lua_type(L, n) == LUA_TFUNCTION;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool lua_istable(IntPtr L, int n) => lua_type(L, n) == LUA_TTABLE;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double lua_tonumber(IntPtr L, int i) => lua_tonumberx(L, i, null);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long lua_tointeger(IntPtr L, int i) => lua_tointegerx(L, i, null);
    /// <summary>
    /// Moves the top value down to idx: a b c with idx 1 becomes c a b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_insert(IntPtr L, int idx) => lua_rotate(L, idx, 1);
    /// <summary>
    /// Rotates the value at idx to the top, then pops it: a b c with idx 1 becomes b c a, then b c.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_remove(IntPtr L, int idx) { lua_rotate(L, idx, -1); lua_pop(L, 1); }
    /// <summary>
    /// The copy comes first, while idx, if negative, still counts from the unpopped top.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_replace(IntPtr L, int idx) { lua_copy(L, -1, idx); lua_pop(L, 1); }
    /// <summary>
    /// With no continuation function, the called code cannot yield across this call. Passing 0 for
    /// f means no message handler.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_pcall(IntPtr L, int n, int r, int f) => lua_pcallk(L, n, r, f, IntPtr.Zero, IntPtr.Zero);
    /// <summary>The pointer-sized area in front of every lua_State; Lua copies it into each new thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static nint* lua_getextraspace(IntPtr L) => (nint*)((byte*)L - sizeof(nint));
    /// <summary>
    /// Unlike the C macro, which looks up a type name, this looks up an address as a light userdata
    /// key. An unregistered key pushes nil.
    /// </summary>
    public static void luaL_getmetatable(IntPtr L, IntPtr mtKey) => lua_rawgetp(L, LUA_REGISTRYINDEX, (void*)mtKey);

    /// <summary>Pushes a string with an explicit length, so NULs survive.</summary>
    public static void PushUtf8(IntPtr L, string s)
    {
        // The upper bound is 3 * (length + 1): 169 characters give 510 and use the stack, 170 give
        // 513 and use an array.
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = System.Text.Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
        }
        else
        {
            // Only strings of 170 characters or more come here, so the array is never empty and p
            // is never null. It stays pinned because the collector may move objects during this
            // call.
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(s);
            fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
        }
    }

    /// <summary>Reads a string value (or a number, which Lua converts in place) as UTF-8; null for other types.</summary>
    public static string? ToUtf8(IntPtr L, int idx)
    {
        nuint len;
        // A number's slot becomes a string, so calling this on a key during a lua_next walk would
        // confuse the walk.
        byte* p = lua_tolstring(L, idx, &len);
        if (p == null) return null;
        // Copies into a managed string, so the result outlives the stack slot. Malformed UTF-8
        // turns into replacement characters, and a length beyond int throws.
        return System.Text.Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>
    /// The span points into Lua's own memory without a copy, so it is valid only while Lua still
    /// holds the string. A value that is neither string nor number gives an empty span, the same as
    /// an empty string.
    /// </summary>
    public static ReadOnlySpan<byte> ToBytes(IntPtr L, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)len));
    }

    /// <summary>
    /// Light and full userdata share one name, as in Lua itself; an unknown code gives "?".
    /// </summary>
    public static string TypeName(int t) => t switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        _ => "?",
    };
}

/// <summary>lua_Debug of Lua 5.3 (LUA_IDSIZE 60).</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct LuaDebug
{
    /// <summary>
    /// Lua writes through a pointer to this struct, so field order and widths must match the C
    /// header. In a 64-bit process four padding bytes follow, putting Name at offset 8.
    /// </summary>
    public int Event;
    /// <summary>
    /// This and the next three point to C strings that Lua owns; Name is null when Lua finds no
    /// name for the function.
    /// </summary>
    public byte* Name;
    public byte* NameWhat;
    public byte* What;
    public byte* Source;
    /// <summary>
    /// Holds -1 when no line information is available.
    /// </summary>
    public int CurrentLine;
    public int LineDefined;
    public int LastLineDefined;
    public byte Nups;
    public byte NParams;
    public byte IsVararg;
    public byte IsTailCall;
    /// <summary>
    /// NUL-terminated within its 60 bytes, so a long source name arrives shortened. A different
    /// size would shift CallInfo and the struct's end.
    /// </summary>
    public fixed byte ShortSrc[60];
    /// <summary>
    /// Set by lua_getstack and read by lua_getinfo, so the same struct must go from one to the
    /// other unchanged.
    /// </summary>
    public IntPtr CallInfo;
}
