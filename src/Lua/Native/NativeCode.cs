// Two small pieces of machine code, written into executable pages at run time on x86-64 Linux, so Lua reaches the
// binding without a Lua closure and without entering .NET when it only needs memory:
// - the states' allocator (count, limit, C library realloc/free), which Lua calls for every block; entering .NET
//   for each one costs more than the allocation itself;
// - a gate in front of each of the binding's C functions: it calls the .NET function and, when that returns -1
//   (a message on the stack top), raises it with lua_error from native code, after the .NET frame has returned,
//   so Lua's long jump never crosses a .NET frame;
// - the front of host objects' __index: a method already cached for the key is returned from native code, so a
//   method call enters .NET once, for the call itself.
// Elsewhere (another architecture, or pages that cannot be made executable), nothing is emitted: the allocator is
// the .NET one and the binding's C functions report failures to small Lua wrappers instead.
using System.Runtime.InteropServices;

namespace Lua.Native;

internal static unsafe partial class NativeCode
{
    private const int PROT_READ = 1, PROT_WRITE = 2, PROT_EXEC = 4;
    private const int MAP_PRIVATE = 2, MAP_ANONYMOUS = 0x20;
    private const nuint PageSize = 4096;

    [LibraryImport("libc", EntryPoint = "mmap", SetLastError = true)]
    private static partial void* Mmap(void* addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "mprotect", SetLastError = true)]
    private static partial int Mprotect(void* addr, nuint length, int prot);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static partial int Munmap(void* addr, nuint length);

    /// <summary>True when the gates and the native allocator are in use.</summary>
    public static readonly bool Available;

    /// <summary>The native lua_Alloc, or zero where none could be made.</summary>
    public static readonly IntPtr Allocator;

    private static readonly IntPtr s_luaError, s_pushValue, s_rawGet, s_setTop;

    static NativeCode()
    {
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64 || !OperatingSystem.IsLinux()) return;
        if (Environment.GetEnvironmentVariable(ManagedOnlyVariable) == "1") return;
        try
        {
            IntPtr libc = LuaAllocator.CLibrary;
            IntPtr lua = LuaLibrary.Handle;
            s_luaError = NativeLibrary.GetExport(lua, "lua_error");
            s_pushValue = NativeLibrary.GetExport(lua, "lua_pushvalue");
            s_rawGet = NativeLibrary.GetExport(lua, "lua_rawget");
            s_setTop = NativeLibrary.GetExport(lua, "lua_settop");
            var code = AllocatorCode(NativeLibrary.GetExport(libc, "realloc"), NativeLibrary.GetExport(libc, "free"));
            Allocator = Emit(code);
            Available = Allocator != IntPtr.Zero;
        }
        catch (EntryPointNotFoundException)
        {
            Available = false;
        }
        catch (DllNotFoundException)
        {
            Available = false;
        }
    }

    /// <summary>Set to "1", the binding uses its .NET allocator and Lua wrappers only (for tests of that path).</summary>
    public const string ManagedOnlyVariable = "QX_LUA_MANAGED_ONLY";

    /// <summary>
    /// The lua_CFunction Lua should call for <paramref name="function"/>: its gate where gates exist (the function
    /// returns its result count, or -1 to raise the message on the stack top), else the function itself.
    /// </summary>
    public static IntPtr Gate(delegate* unmanaged[Cdecl]<IntPtr, int> function)
    {
        if (!Available) return (IntPtr)function;
        var code = GateCode((IntPtr)function, s_luaError);
        var gate = Emit(code);
        if (gate == IntPtr.Zero) throw new InvalidOperationException("could not map a page for the binding's C function gate");
        return gate;
    }

    /// <summary>
    /// An __index function whose upvalue 1 is a cache table: a function cached under the key is the result, found
    /// without leaving native code; anything else goes on to <paramref name="next"/> (a gate) with the stack as it
    /// came. Without native code, <paramref name="next"/> itself, which must look in the cache first.
    /// </summary>
    public static IntPtr CacheFirst(IntPtr next)
    {
        if (!Available) return next;
        byte[] code =
        [
            0x53,                         // push rbx
            0x48, 0x89, 0xFB,             // mov  rbx, rdi
            0xBE, 0x02, 0x00, 0x00, 0x00, // mov  esi, 2
            0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, // mov rax, lua_pushvalue (offset 0x0B)
            0xFF, 0xD0,                   // call rax                 ; push the key
            0x48, 0x89, 0xDF,             // mov  rdi, rbx
            0xBE, 0xD7, 0xB9, 0xF0, 0xFF, // mov  esi, lua_upvalueindex(1)
            0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, // mov rax, lua_rawget (offset 0x1F)
            0xFF, 0xD0,                   // call rax                 ; cache[key]
            0x83, 0xF8, 0x06,             // cmp  eax, LUA_TFUNCTION
            0x75, 0x07,                   // jne  slow
            0xB8, 0x01, 0x00, 0x00, 0x00, // mov  eax, 1               ; the cached method
            0x5B,                         // pop  rbx
            0xC3,                         // ret
            // slow:
            0x48, 0x89, 0xDF,             // mov  rdi, rbx
            0xBE, 0xFE, 0xFF, 0xFF, 0xFF, // mov  esi, -2
            0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, // mov rax, lua_settop (offset 0x3F)
            0xFF, 0xD0,                   // call rax                 ; drop what the cache gave
            0x48, 0x89, 0xDF,             // mov  rdi, rbx
            0x5B,                         // pop  rbx
            0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, // mov rax, next (offset 0x4F)
            0xFF, 0xE0,                   // jmp  rax
        ];
        BitConverter.TryWriteBytes(code.AsSpan(0x0B, 8), (long)s_pushValue);
        BitConverter.TryWriteBytes(code.AsSpan(0x1F, 8), (long)s_rawGet);
        BitConverter.TryWriteBytes(code.AsSpan(0x3F, 8), (long)s_setTop);
        BitConverter.TryWriteBytes(code.AsSpan(0x4F, 8), (long)next);
        var stub = Emit(code);
        if (stub == IntPtr.Zero) throw new InvalidOperationException("could not map a page for the binding's __index");
        return stub;
    }

    // Each emit gets pages of its own, written and then made executable, so no page is ever writable while any code
    // in it may run. The pages live as long as the process.
    private static IntPtr Emit(byte[] code)
    {
        nuint size = ((nuint)code.Length + PageSize - 1) & ~(PageSize - 1);
        void* p = Mmap(null, size, PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS, -1, 0);
        if (p == null || p == (void*)-1) return IntPtr.Zero;
        code.CopyTo(new Span<byte>(p, code.Length));
        if (Mprotect(p, size, PROT_READ | PROT_EXEC) != 0)
        {
            Munmap(p, size);
            return IntPtr.Zero;
        }
        return (IntPtr)p;
    }

    /// <summary>
    /// void* alloc(LuaHeap* heap, void* block, size_t oldSize, size_t newSize), the .NET allocator's rules:
    /// without a block the old size is 0; growth past the limit while Lua code runs is refused and counted.
    /// </summary>
    private static byte[] AllocatorCode(IntPtr realloc, IntPtr free)
    {
        // The heap's fields: Used at 0, Limit at 8, Refused at 16, LuaRunning at 24.
        byte[] code =
        [
            0x48, 0x85, 0xF6,             // test rsi, rsi            ; block?
            0x75, 0x02,                   // jnz  +2
            0x31, 0xD2,                   // xor  edx, edx            ; no block: old size 0
            0x48, 0x85, 0xC9,             // test rcx, rcx
            0x74, 0x51,                   // jz   free_path
            0x48, 0x39, 0xD1,             // cmp  rcx, rdx
            0x76, 0x18,                   // jbe  do_realloc          ; not growing
            0x83, 0x7F, 0x18, 0x00,       // cmp  dword [rdi+24], 0   ; LuaRunning
            0x74, 0x12,                   // je   do_realloc
            0x48, 0x89, 0xC8,             // mov  rax, rcx
            0x48, 0x29, 0xD0,             // sub  rax, rdx            ; growth
            0x4C, 0x8B, 0x47, 0x08,       // mov  r8, [rdi+8]         ; limit
            0x4C, 0x2B, 0x07,             // sub  r8, [rdi]           ; - used
            0x4C, 0x39, 0xC0,             // cmp  rax, r8
            0x7F, 0x50,                   // jg   refuse
            // do_realloc:
            0x53,                         // push rbx
            0x41, 0x54,                   // push r12
            0x41, 0x55,                   // push r13
            0x48, 0x89, 0xFB,             // mov  rbx, rdi
            0x49, 0x89, 0xCC,             // mov  r12, rcx
            0x49, 0x89, 0xD5,             // mov  r13, rdx
            0x48, 0x89, 0xF7,             // mov  rdi, rsi
            0x48, 0x89, 0xCE,             // mov  rsi, rcx
            0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, // mov rax, realloc  (offset 0x3F)
            0xFF, 0xD0,                   // call rax
            0x48, 0x85, 0xC0,             // test rax, rax
            0x74, 0x09,                   // jz   +9
            0x4C, 0x89, 0xE1,             // mov  rcx, r12
            0x4C, 0x29, 0xE9,             // sub  rcx, r13
            0x48, 0x01, 0x0B,             // add  [rbx], rcx          ; used += new - old
            0x41, 0x5D,                   // pop  r13
            0x41, 0x5C,                   // pop  r12
            0x5B,                         // pop  rbx
            0xC3,                         // ret
            // free_path:
            0x48, 0x85, 0xF6,             // test rsi, rsi
            0x74, 0x14,                   // jz   ret_null
            0x48, 0x29, 0x17,             // sub  [rdi], rdx          ; used -= old
            0x48, 0x89, 0xF7,             // mov  rdi, rsi
            0x50,                         // push rax                 ; keeps the stack aligned for the call
            0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, // mov rax, free     (offset 0x6B)
            0xFF, 0xD0,                   // call rax
            0x59,                         // pop  rcx
            // ret_null:
            0x31, 0xC0,                   // xor  eax, eax
            0xC3,                         // ret
            // refuse:
            0x48, 0xFF, 0x47, 0x10,       // inc  qword [rdi+16]      ; refused
            0x31, 0xC0,                   // xor  eax, eax
            0xC3,                         // ret
        ];
        BitConverter.TryWriteBytes(code.AsSpan(0x3F, 8), (long)realloc);
        BitConverter.TryWriteBytes(code.AsSpan(0x6B, 8), (long)free);
        return code;
    }

    /// <summary>int gate(lua_State* L): n = function(L); n &lt; 0 raises the value on the stack top, else returns n.</summary>
    private static byte[] GateCode(IntPtr function, IntPtr luaError)
    {
        byte[] code =
        [
            0x53,                         // push rbx                 ; also aligns the stack for the call
            0x48, 0x89, 0xFB,             // mov  rbx, rdi            ; L
            0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, // mov rax, function (offset 6)
            0xFF, 0xD0,                   // call rax
            0x85, 0xC0,                   // test eax, eax
            0x78, 0x02,                   // js   +2
            0x5B,                         // pop  rbx
            0xC3,                         // ret
            0x48, 0x89, 0xDF,             // mov  rdi, rbx
            0x5B,                         // pop  rbx
            0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, // mov rax, lua_error (offset 28)
            0xFF, 0xE0,                   // jmp  rax                 ; lua_error(L) never returns
        ];
        BitConverter.TryWriteBytes(code.AsSpan(6, 8), (long)function);
        BitConverter.TryWriteBytes(code.AsSpan(28, 8), (long)luaError);
        return code;
    }
}
