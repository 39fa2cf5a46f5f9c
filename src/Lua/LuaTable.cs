// A host handle to a Lua table: get and set by key (metamethods honoured, through protected calls), dotted
// paths ("a.b.c"; setting creates the missing tables), length, and a walk of its pairs.
using Lua.Binding;
using static Lua.Native.LuaApi;

namespace Lua;

/// <summary>
/// Reaches a referenced Lua table from C# while holding the state's SyncRoot, and puts the Lua
/// stack back to its earlier height in a finally block. Keyed access, path access and Length push a
/// helper function, then the table, then any further arguments, and run them through ProtectedCall,
/// so metamethods and their errors stay inside a protected call. Pairs and ToList instead push the
/// table and read it raw, with no metamethods. The indexer only forwards to Get and Set.
/// </summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, IntPtr L, int idx) : base(state, L, idx) { }

    public object? this[object key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    public T Get<T>(object key)
    {
        using (_state.SyncRoot.EnterScope())
        {
            var L = _state.Enter();
            int top = lua_gettop(L);
            try
            {
                // The function must lie below its arguments. With top = 5 the helper lands at 6,
                // the table at 7 and the key at 8; the counts 2 and 1 leave the function out.
                _state.PushHelper(L, _state.GetRef);
                PushOnto(_state, L);
                StackPush.Any(_state, L, key);
                _state.ProtectedCall(L, top, 2, 1);
                // The conversion finishes before the finally block drops the result's slot.
                return _state.Convert<T>(L, -1);
            }
            finally { lua_settop(L, top); }
        }
    }

    public void Set(object key, object? value)
    {
        using (_state.SyncRoot.EnterScope())
        {
            var L = _state.Enter();
            int top = lua_gettop(L);
            try
            {
                _state.PushHelper(L, _state.SetRef);
                PushOnto(_state, L);
                StackPush.Any(_state, L, key);
                StackPush.Any(_state, L, value);
                // Three arguments and no results, so nothing is left to convert.
                _state.ProtectedCall(L, top, 3, 0);
            }
            finally { lua_settop(L, top); }
        }
    }

    /// <summary>Reads a dotted path such as "package.path"; a missing step gives the default.</summary>
    public T GetPath<T>(string path)
    {
        using (_state.SyncRoot.EnterScope())
        {
            var L = _state.Enter();
            int top = lua_gettop(L);
            try
            {
                _state.PushHelper(L, _state.GetPathRef);
                PushOnto(_state, L);
                // The path crosses as one Lua string; the helper, not this method, splits it.
                PushUtf8(L, path);
                _state.ProtectedCall(L, top, 2, 1);
                return _state.Convert<T>(L, -1);
            }
            finally { lua_settop(L, top); }
        }
    }

    /// <summary>Writes a dotted path, creating missing intermediate tables.</summary>
    public void SetPath(string path, object? value)
    {
        using (_state.SyncRoot.EnterScope())
        {
            var L = _state.Enter();
            int top = lua_gettop(L);
            try
            {
                _state.PushHelper(L, _state.SetPathRef);
                PushOnto(_state, L);
                PushUtf8(L, path);
                StackPush.Any(_state, L, value);
                _state.ProtectedCall(L, top, 3, 0);
            }
            finally { lua_settop(L, top); }
        }
    }

    /// <summary>The length operator (#), honouring __len.</summary>
    public long Length
    {
        get
        {
            using (_state.SyncRoot.EnterScope())
            {
                var L = _state.Enter();
                int top = lua_gettop(L);
                try
                {
                    // __len may run Lua code and raise, so this goes through a helper, where
                    // ToList can use lua_rawlen.
                    _state.PushHelper(L, _state.LenRef);
                    PushOnto(_state, L);
                    _state.ProtectedCall(L, top, 1, 1);
                    return _state.Convert<long>(L, -1);
                }
                finally { lua_settop(L, top); }
            }
        }
    }

    /// <summary>The raw pairs of the table in Lua's walk order (integer keys as long).</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        var result = new List<KeyValuePair<object, object?>>();
        using (_state.SyncRoot.EnterScope())
        {
            var L = Push();
            // Push leaves the table on top, so t is its absolute index and stays valid as pairs
            // come and go. Restoring to t - 1 removes the table too.
            int t = lua_gettop(L);
            try
            {
                // A nil key asks lua_next for the first pair.
                lua_pushnil(L);
                while (lua_next(L, t) != 0)
                {
                    // lua_next needs this key unchanged to find its successor, so the conversion
                    // must not alter the slot in place.
                    var k = ValueConversion.ToObject(_state, L, -2)!;
                    var v = ValueConversion.ToObject(_state, L, -1);
                    result.Add(new(k, v));
                    // Drops the value only; the key stays on top for the next lua_next, which pops
                    // it.
                    lua_settop(L, -2);
                }
            }
            finally { lua_settop(L, t - 1); }
        }
        return result;
    }

    /// <summary>The values at keys 1..n (n the raw border), converted to <typeparamref name="T"/>.</summary>
    public List<T> ToList<T>()
    {
        using (_state.SyncRoot.EnterScope())
        {
            var L = Push();
            int t = lua_gettop(L);
            try
            {
                long n = (long)lua_rawlen(L, t);
                // The capacity hint stops at 1,048,576 entries; a longer table still fits, as the
                // list grows.
                var list = new List<T>((int)Math.Min(n, 1 << 20));
                for (long i = 1; i <= n; i++)
                {
                    lua_rawgeti(L, t, i);
                    list.Add(_state.Convert<T>(L, -1));
                    // Pops the element, so the stack stays level however long the table is.
                    lua_settop(L, -2);
                }
                return list;
            }
            finally { lua_settop(L, t - 1); }
        }
    }

    public override string ToString() => "table";
}
