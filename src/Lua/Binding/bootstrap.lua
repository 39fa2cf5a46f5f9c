-- The binding's Lua side: type and namespace proxies, the require searcher for host loaders, print, and the
-- protected helpers the host uses on tables that may have metamethods. The host's C functions given here raise
-- their own errors (behind native gates); where the host has no gates, it wraps each one in `wrap`, which raises
-- the (false, message) those functions then return, so no Lua error ever unwinds through .NET frames.
local raw, TYPEKEY, gated = ...
local error, rawset, setmetatable, pairs = error, rawset, setmetatable, pairs
local gmatch, type = string.gmatch, type

local M = {}

local function check(ok, ...)
  if ok then return ... end
  error((...), 2)
end

function M.wrap(fn)
  return function(...) return check(fn(...)) end
end

if not gated then
  for k, f in pairs(raw) do raw[k] = M.wrap(f) end
end

function M.instancemeta(name, index, newindex, ops)
  local mt = { __name = name, __index = index, __newindex = newindex }
  for k, f in pairs(ops) do mt[k] = f end
  return mt
end

function M.typeproxy(typeid, name, index, newindex, call)
  return setmetatable({ [TYPEKEY] = typeid }, {
    __index = index,
    __newindex = newindex,
    -- Constructors, closing a generic type and making a delegate all give one value.
    __call = call,
    __tostring = function() return name end,
  })
end

local function namespace(path, resolve)
  return setmetatable({}, {
    __index = function(t, k)
      local v, isns = resolve(path, k)
      if isns then v = namespace(v, resolve) end
      if v ~= nil then rawset(t, k, v) end
      return v
    end,
    __tostring = function() return "namespace " .. path end,
  })
end
M.namespace = namespace

-- Protected helpers: the host calls these under lua_pcall instead of raising API functions.
function M.get(t, k) return t[k] end
function M.set(t, k, v) t[k] = v end
function M.len(t) return #t end
function M.getpath(t, path)
  for k in gmatch(path, "[^%.]+") do
    if t == nil then return nil end
    t = t[k]
  end
  return t
end
function M.setpath(t, path, v)
  local keys = {}
  for k in gmatch(path, "[^%.]+") do keys[#keys + 1] = k end
  if #keys == 0 then error("empty path", 2) end
  for i = 1, #keys - 1 do
    local nxt = t[keys[i]]
    if nxt == nil then
      nxt = {}
      t[keys[i]] = nxt
    end
    t = nxt
  end
  t[keys[#keys]] = v
end

-- The global host table: namespaces and types by path, plus the binding's functions.
local host = namespace("", raw.resolvens)
rawset(host, "typeof", raw.typeof)
rawset(host, "type", raw.type)
rawset(host, "private", raw.private)
rawset(host, "isnull", raw.isnull)
rawset(host, "array", raw.array)
M.host = host

-- print as the 5.3 manual has it, each argument through tostring, but the tostring is the caller's global: it
-- is looked up at every call in the calling function's environment, so a chunk run in an environment of its own
-- prints through that environment's. A caller without an environment of its own (a C function, a function
-- using no globals) uses the global table's. The line goes to the state's output.
do
  local getinfo, getupvalue, getmeta = debug.getinfo, debug.getupvalue, debug.getmetatable
  local concat, select, G = table.concat, select, _G
  local writeline = raw.printline
  local function callerenv()
    local info = getinfo(3, "f")
    local f = info and info.func
    if f then
      for i = 1, 255 do
        local name, value = getupvalue(f, i)
        if name == nil then break end
        if name == "_ENV" then return value end
      end
    end
    return G
  end
  -- The errors read as the manual's C print gives them, without a position.
  local function callable(f)
    if type(f) == "function" then return true end
    local mt = getmeta(f)
    return mt ~= nil and mt.__call ~= nil
  end
  function print(...)
    local tostring = callerenv().tostring
    local n = select("#", ...)
    if n > 0 and not callable(tostring) then error("attempt to call a " .. type(tostring) .. " value", 0) end
    local parts = {}
    for i = 1, n do
      local s = tostring((select(i, ...)))
      local ts = type(s)
      if ts ~= "string" then
        -- A number stands for its text, as lua_tolstring takes it.
        if ts ~= "number" then error("'tostring' must return a string to 'print'", 0) end
        s = s .. ""
      end
      parts[i] = s
    end
    writeline(concat(parts, "\t", 1, n))
  end
end

-- Host loaders come right after package.preload; native C modules are not loaded from scripts.
local searchers = package.searchers
table.insert(searchers, 2, raw.search)
while #searchers > 3 do searchers[#searchers] = nil end
package.loadlib = nil
package.cpath = ""

return M
