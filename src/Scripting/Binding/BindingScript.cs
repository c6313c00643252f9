/*
 * Supplies a Lua chunk that takes two failure markers and the host callbacks as positional
 * arguments, and returns the CS root, the metatable table, metaOf, the class-to-id table and
 * wrapraw. Reading an unknown name under CS asks resolve for the dotted path: true yields a nested
 * namespace proxy, another non-nil result is a type id passed to classOf, and nil stays uncached.
 * On first use of an id, build calls describe and fills classes and metas, plus parts for non-enum
 * types. A base type is built before its derived type, which chains to the base's member tables
 * and copies its metatable entries.
 */
namespace Scripting.Binding;

/// <summary>
/// The Lua half of the binding layer, run once per environment. It wraps every C function in a
/// Lua closure that turns the failure markers into a Lua error (so no error is ever raised across
/// managed frames), builds class tables and instance metatables from the generated descriptions,
/// and resolves <c>CS.a.b.C</c> lazily. Every table scripts reach here is a read-only proxy with a
/// protected metatable, so no script can replace a member or reach <c>__gc</c>.
/// </summary>
internal static class BindingScript
{
    /// <summary>
    /// The argument order in the first statement and the order of the returned values are a
    /// contract with the host. For fixed arity, wrap caches a generated factory under arity * 64 +
    /// results, so results must stay below 64: arity 2 with 1 result gives 129, but arity 1 with 64
    /// results would collide with arity 2 and none, both 128. That wrapper takes a1,a2, receives
    /// r1,r2 and returns r1; two locals are the minimum because r2 carries the error when r1 is a
    /// marker. Enums store false in metas, since nil would make metaOf build again.
    /// </summary>
    public const string Source = """
-- M: fail with the message at the caller's line; R: raise the value as it is (a Lua error passing back).
local M, R, describe, resolve, gcfn, tostr, isnull, delegatecall = ...
local error, load, setmetatable, rawget, rawset, type, tostring, pairs, next, concat =
      error, load, setmetatable, rawget, rawset, type, tostring, pairs, next, table.concat

local function check(r, ...)
  if r == M then error((...), 2) end
  if r == R then error((...), 0) end
  return r, ...
end

local factories = {}
local wrap
wrap = function(f, arity, results)
  if arity < 0 then
    return function(...) return check(f(...)) end
  end
  local key = arity * 64 + results
  local fac = factories[key]
  if fac == nil then
    local a, r = {}, {}
    for i = 1, arity do a[i] = "a" .. i end
    for i = 1, (results < 2 and 2 or results) do r[i] = "r" .. i end
    local args = concat(a, ",")
    local src = "local f, M, R, error = ... return function(" .. args .. ") local " .. concat(r, ",") ..
      " = f(" .. args .. ") if r1 == M then error(r2, 2) elseif r1 == R then error(r2, 0) end return " ..
      concat(r, ",", 1, results) .. " end"
    fac = load(src, "=binding")
    factories[key] = fac
  end
  return fac(f, M, R, error)
end

describe, resolve = wrap(describe, 1, 1), wrap(resolve, 1, 1)
tostr, isnull = wrap(tostr, 1, 1), wrap(isnull, 1, 1)

-- Errors raised here keep the loader's text exactly: no position is added.
local function wrapraw(f)
  return function(...)
    local r, e = f(...)
    if r == M or r == R then error(e, 0) end
    return r, e
  end
end

local classes, metas, parts = {}, {}, {}
local classids = setmetatable({}, { __mode = "k" })
local build

local function classOf(id)
  local c = classes[id]
  if c == nil then build(id); c = classes[id] end
  return c
end

local function metaOf(id)
  local m = metas[id]
  if m == nil then build(id); m = metas[id] end
  return m
end

local function readonly(what)
  return function(_, k) error(what .. " cannot be changed (writing '" .. tostring(k) .. "')", 2) end
end

local function enum(id, path, values)
  setmetatable(values, { __index = function(_, k) error(path .. " has no value '" .. tostring(k) .. "'", 2) end })
  local cls = setmetatable({}, {
    __index = values,
    __newindex = readonly(path),
    __pairs = function() return next, values, nil end,
    __tostring = function() return path end,
    __metatable = false,
  })
  classes[id], metas[id], classids[cls] = cls, false, id
end

build = function(id)
  local d = describe(id)
  local path = d.path
  if d.enum then return enum(id, path, d.enum) end
  -- members: static methods and nested types, found without a call; cls is the empty proxy scripts see
  local methods, getters, setters, sget, sset, meta, members, cls = {}, {}, {}, {}, {}, {}, {}, {}
  local bcls, indexget, indexset, ctor
  if d.base then
    bcls = classOf(d.base)
    local bp = parts[d.base]
    setmetatable(methods, { __index = bp.methods })
    setmetatable(getters, { __index = bp.getters })
    setmetatable(setters, { __index = bp.setters })
    indexget, indexset = bp.indexget, bp.indexset
    for k, v in pairs(metas[d.base]) do meta[k] = v end
  end
  local stringkeys = d.stringkeys -- an indexer takes strings, so unknown names go to it
  meta.__name, meta.__gc, meta.__tostring, meta.__metatable = path, gcfn, tostr, false
  for i = 1, #d do
    local m = d[i]
    local name, kind, f = m[1], m[2], wrap(m[3], m[4], m[5])
    if kind == 0 then methods[name] = f
    elseif kind == 1 then getters[name] = f
    elseif kind == 2 then setters[name] = f
    elseif kind == 3 then members[name] = f
    elseif kind == 4 then sget[name] = f
    elseif kind == 5 then sset[name] = f
    elseif kind == 6 then ctor = f
    elseif kind == 7 then meta[name] = f
    elseif kind == 8 then indexget = f
    elseif kind == 9 then indexset = f
    end
  end
  meta.__index = function(self, k)
    local v = methods[k]
    if v ~= nil then return v end
    v = getters[k]
    if v ~= nil then return v(self) end
    if indexget ~= nil then
      if stringkeys or type(k) ~= "string" then return indexget(self, k) end
      error(path .. " has no member '" .. k .. "'", 2)
    end
    return nil
  end
  meta.__newindex = function(self, k, v)
    local s = setters[k]
    if s ~= nil then return s(self, v) end
    if getters[k] ~= nil or methods[k] ~= nil then error(path .. "." .. tostring(k) .. " is read-only", 2) end
    if indexset ~= nil and (stringkeys or type(k) ~= "string") then return indexset(self, k, v) end
    error(path .. " has no writable member '" .. tostring(k) .. "'", 2)
  end
  parts[id] = { methods = methods, getters = getters, setters = setters, indexget = indexget, indexset = indexset }
  setmetatable(members, { __index = function(t, k)
    local g = sget[k]
    if g ~= nil then return g() end
    if type(k) == "string" then
      local nested = resolve(path .. "." .. k)
      if nested ~= nil and nested ~= true then
        local c = classOf(nested)
        rawset(t, k, c)
        return c
      end
    end
    if bcls ~= nil then return bcls[k] end
    return nil
  end })
  setmetatable(cls, {
    __index = members,
    __newindex = function(_, k, v)
      local s = sset[k]
      if s ~= nil then return s(v) end
      if sget[k] ~= nil or rawget(members, k) ~= nil then error(path .. "." .. tostring(k) .. " is read-only", 2) end
      error(path .. " has no writable static member '" .. tostring(k) .. "'", 2)
    end,
    __call = ctor or function() error(path .. " has no public constructor", 2) end,
    __tostring = function() return path end,
    __metatable = false,
  })
  classes[id], metas[id], classids[cls] = cls, meta, id
end

-- C# objects of types without a binding, and C# delegates (callable).
metas[-1] = { __name = "object", __gc = gcfn, __tostring = tostr, __metatable = false }
metas[-2] = { __name = "delegate", __gc = gcfn, __tostring = tostr, __call = wrap(delegatecall, -1, 0), __metatable = false }

local function namespace(prefix)
  local found = setmetatable({}, { __index = function(t, k)
    if type(k) ~= "string" then return nil end
    local p = prefix and (prefix .. "." .. k) or k
    local r = resolve(p)
    local v
    if r == true then v = namespace(p) elseif r ~= nil then v = classOf(r) end
    if v ~= nil then rawset(t, k, v) end
    return v
  end })
  local proxy = setmetatable({}, { __index = found, __newindex = readonly(prefix and "CS." .. prefix or "CS"), __metatable = false })
  return proxy, found
end

local CS, top = namespace(nil)
top.IsNull = isnull
return CS, metas, metaOf, classids, wrapraw
""";
}
