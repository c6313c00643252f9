using System.Reflection;
using System.Runtime.InteropServices;

namespace Scripting.Tests;

[Collection(LuaEnvironmentsCollection.Name)]
public sealed class NativeImportTests
{
    private static readonly MethodInfo[] Imports = typeof(LuaEnv).Assembly.GetTypes()
        .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(m => m.GetCustomAttribute<DllImportAttribute>() is not null)
        .ToArray();

    [Fact]
    public void The_Lua_imports_are_one_table()
    {
        Assert.NotEmpty(Imports);
        Assert.Single(Imports.Select(m => m.DeclaringType).Distinct());
    }

    /// <summary>Each of these can allocate (and so run a collector step with finalizers), raise a Lua error, or run code.</summary>
    [Theory]
    [InlineData("lua_tolstring")]
    [InlineData("lua_pushlstring")]
    [InlineData("lua_createtable")]
    [InlineData("lua_newuserdatauv")]
    [InlineData("lua_pushcclosure")]
    [InlineData("lua_rawset")]
    [InlineData("lua_rawseti")]
    [InlineData("lua_next")]
    [InlineData("lua_setmetatable")]
    [InlineData("lua_checkstack")]
    [InlineData("lua_pcallk")]
    [InlineData("luaL_loadbufferx")]
    [InlineData("luaL_ref")]
    public void Imports_that_can_allocate_raise_or_run_code_keep_the_GC_transition(string entryPoint)
    {
        var imports = Imports.Where(m => (m.GetCustomAttribute<DllImportAttribute>()!.EntryPoint ?? m.Name) == entryPoint).ToArray();
        Assert.NotEmpty(imports);
        // The one exception is private: lua_tolstring reached only through a check that the value is a string.
        Assert.All(imports, m => Assert.True(
            m.GetCustomAttribute<SuppressGCTransitionAttribute>() is null || m is { IsPrivate: true, Name: "lua_tolstring_of_string" },
            $"{m.DeclaringType!.Name}.{m.Name} skips the GC transition"));
    }
}
