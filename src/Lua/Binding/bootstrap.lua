-- The binding's Lua side. Host functions never raise: they return true and their results, or false and a
-- message, and the wrappers made here raise the error in Lua, so no Lua error unwinds through .NET frames.
-- Also here: per-type metatables with member caches, type and namespace proxies, the require searcher for
-- host loaders, print, and the protected helpers the host uses on tables that may have metamethods.
local raw, TYPEKEY = ...
local error, rawset, setmetatable, pairs = error, rawset, setmetatable, pairs
local gmatch, type = string.gmatch, type

local M = {}

local function check(ok, ...)
  if ok then return ... end
  error((...), 2)
end

-- Kinds the resolvers return: 0 a plain value, 1 a method with any number of results, 2 an accessor to
-- cache, 3 a constant to cache on a type proxy, 4 a method with at most one result.
local function wrap(fn, kind)
  if kind == 4 then
    return function(...)
      local ok, r = fn(...)
      if ok then return r end
      error(r, 2)
    end
  end
  return function(...) return check(fn(...)) end
end
M.wrap = wrap

function M.instancemeta(name, get, set, ops)
  local methods, getters, setters = {}, {}, {}
  local mt = { __name = name }
  mt.__index = function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then
      local ok, v = g(o)
      if ok then return v end
      error(v, 2)
    end
    local ok, v, kind = get(o, k)
    if not ok then error(v, 2) end
    if kind == 2 then
      getters[k] = v
      local ok2, v2 = v(o)
      if ok2 then return v2 end
      error(v2, 2)
    elseif kind == 1 or kind == 4 then
      m = wrap(v, kind)
      methods[k] = m
      return m
    end
    return v
  end
  mt.__newindex = function(o, k, v)
    local s = setters[k]
    if s ~= nil then
      local ok, e = s(o, v)
      if ok then return end
      error(e, 2)
    end
    local ok, e, kind = set(o, k, v)
    if not ok then error(e, 2) end
    if kind == 2 then setters[k] = e end
  end
  for k, f in pairs(ops) do
    if k == "__gc" then
      mt[k] = f
    elseif k == "__pairs" or k == "__call" then
      mt[k] = wrap(f, 1)
    else
      mt[k] = wrap(f, 4)
    end
  end
  return mt
end

function M.typeproxy(typeid, name, get, set, call)
  local getters, setters = {}, {}
  local mt = {}
  mt.__index = function(t, k)
    local g = getters[k]
    if g ~= nil then
      local ok, v = g()
      if ok then return v end
      error(v, 2)
    end
    local ok, v, kind = get(k)
    if not ok then error(v, 2) end
    if kind == 2 then
      getters[k] = v
      local ok2, v2 = v()
      if ok2 then return v2 end
      error(v2, 2)
    elseif kind == 3 then
      rawset(t, k, v)
    elseif kind == 1 or kind == 4 then
      v = wrap(v, kind)
      rawset(t, k, v)
    end
    return v
  end
  mt.__newindex = function(t, k, v)
    local s = setters[k]
    if s ~= nil then
      local ok, e = s(v)
      if ok then return end
      error(e, 2)
    end
    local ok, e, kind = set(k, v)
    if not ok then error(e, 2) end
    if kind == 2 then setters[k] = e end
  end
  -- Constructors, closing a generic type and making a delegate all give one value.
  mt.__call = function(t, ...)
    local ok, r = call(...)
    if ok then return r end
    error(r, 2)
  end
  mt.__tostring = function() return name end
  return setmetatable({ [TYPEKEY] = typeid }, mt)
end

local function namespace(path, resolve)
  return setmetatable({}, {
    __index = function(t, k)
      local ok, v, isns = resolve(path, k)
      if not ok then error(v, 2) end
      if isns then v = namespace(v, resolve) end
      if v ~= nil then rawset(t, k, v) end
      return v
    end,
    __tostring = function() return "namespace " .. path end,
  })
end
M.namespace = namespace

function M.makeiter(nextfn)
  return function(s, c) return check(nextfn(s, c)) end
end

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
rawset(host, "typeof", wrap(raw.typeof, 4))
rawset(host, "type", wrap(raw.type, 4))
rawset(host, "private", wrap(raw.private, 4))
rawset(host, "isnull", wrap(raw.isnull, 4))
rawset(host, "array", wrap(raw.array, 4))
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
    check(writeline(concat(parts, "\t", 1, n)))
  end
end

-- Host loaders come right after package.preload; native C modules are not loaded from scripts.
local searchers = package.searchers
table.insert(searchers, 2, function(name) return check(raw.search(name)) end)
while #searchers > 3 do searchers[#searchers] = nil end
package.loadlib = nil
package.cpath = ""

return M
