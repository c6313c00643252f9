namespace Scripting;

/// <summary>
/// The Lua half of an environment, run once when it is made. It keeps loading to Lua text with no
/// native libraries, and returns the message handler, its traceback holder, the weak cache of object
/// userdata, and the helpers of <see cref="LuaEnv.Helper"/> in that order.
/// </summary>
internal static class EnvScript
{
    public const string Source = """
local traceback, insert, searchers, preload, type = debug.traceback, table.insert, package.searchers, package.preload, type

-- Lua has no bytecode verifier, so only text chunks load; native libraries would bypass the
-- scripts' signature, so there is no native loading.
local load, loadfile, error, searchpath, package, format = load, loadfile, error, package.searchpath, package, string.format
_G.load = function(chunk, name, mode, ...) return load(chunk, name, "t", ...) end
_G.loadfile = function(name, mode, ...) return loadfile(name, "t", ...) end
_G.dofile = function(name)
  local f, e = loadfile(name, "t")
  if f == nil then error(e, 0) end
  return f()
end
searchers[2] = function(name)
  if package.path == "" then return nil end
  local path, e = searchpath(name, package.path)
  if path == nil then return e end
  local f, e = loadfile(path, "t")
  if f == nil then error(format("error loading module '%s' from file '%s':\n\t%s", name, path, e), 0) end
  return f, path
end
searchers[3], searchers[4], package.loadlib, package.cpath = nil, nil, nil, ""
-- Text files load only from where the host points package.path, not from Lua's default or LUA_PATH.
package.path = ""

local holder = {}
return function(e) holder[1] = traceback(nil, 2) return e end, holder,
  setmetatable({}, { __mode = "v" }),
  function(t, k) return t[k] end,
  function(t, k, v) t[k] = v end,
  function(t) return #t end,
  function(path)
    local v = _G
    for part in path:gmatch("[^.]+") do
      if type(v) ~= "table" then return nil end
      v = v[part]
    end
    return v
  end,
  function(s, pos) insert(searchers, pos, s) end,
  function(name, f) preload[name] = f end
""";
}
