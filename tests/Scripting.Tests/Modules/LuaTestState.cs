using KeraLua;
using Scripting.Modules;

namespace Scripting.Tests.Modules;

/// <summary>A bare Lua state with the standard libraries and both built-in modules in package.preload.</summary>
internal sealed class LuaTestState : IDisposable
{
    // Held statically so the collector never frees a delegate Lua still points at.
    private static readonly LuaFunction JsonOpener = RapidJsonModule.Open;
    private static readonly LuaFunction PbOpener = PbModule.Open;

    public Lua Lua { get; } = new();

    public LuaTestState()
    {
        Lua.OpenLibs();
        Lua.GetGlobal("package");
        Lua.GetField(-1, "preload");
        Lua.PushCFunction(JsonOpener);
        Lua.SetField(-2, "rapidjson");
        Lua.PushCFunction(PbOpener);
        Lua.SetField(-2, "pb");
        Lua.Pop(2);
        Run("json = require 'rapidjson'; pb = require 'pb'");
        Run(SameFunction);
    }

    /// <summary>
    /// <c>same(a, b [, strict])</c>: deep equality of plain values and tables (metatables ignored);
    /// with strict, integers and floats differ. Returns true, or false and the path of the first difference.
    /// </summary>
    private const string SameFunction = """
        function same(a, b, strict, path)
          path = path or "value"
          if type(a) ~= type(b) then return false, path .. ": " .. type(a) .. " vs " .. type(b) end
          if type(a) == "number" and strict and math.type(a) ~= math.type(b) then
            return false, path .. ": " .. math.type(a) .. " vs " .. math.type(b)
          end
          if type(a) ~= "table" then
            if a == b then return true end
            return false, path .. ": " .. tostring(a) .. " vs " .. tostring(b)
          end
          for k, v in pairs(a) do
            local ok, where = same(v, b[k], strict, path .. "." .. tostring(k))
            if not ok then return false, where end
          end
          for k in pairs(b) do
            if a[k] == nil then return false, path .. "." .. tostring(k) .. ": missing on the left" end
          end
          return true
        end
        function assert_same(a, b, strict) local ok, where = same(a, b, strict); assert(ok, where) end
        """;

    /// <summary>Runs a chunk; a Lua error fails the test with its message.</summary>
    public void Run(string code)
    {
        if (Lua.DoString(code))
        {
            string message = Lua.ToString(-1);
            Lua.Pop(1);
            throw new Xunit.Sdk.XunitException("Lua error: " + message);
        }
    }

    /// <summary>Runs a chunk that returns one string (Lua strings are bytes).</summary>
    public byte[] Bytes(string code)
    {
        int top = Lua.GetTop();
        Run(code);
        Assert.Equal(top + 1, Lua.GetTop());
        Assert.Equal(LuaType.String, Lua.Type(-1));
        byte[] result = Lua.ToBuffer(-1);
        Lua.SetTop(top);
        return result;
    }

    public string Text(string code) => System.Text.Encoding.UTF8.GetString(Bytes(code));

    /// <summary>Sets a global Lua string to the given bytes.</summary>
    public void SetBytes(string global, byte[] bytes)
    {
        Lua.PushBuffer(bytes);
        Lua.SetGlobal(global);
    }

    public void Dispose() => Lua.Dispose();
}
