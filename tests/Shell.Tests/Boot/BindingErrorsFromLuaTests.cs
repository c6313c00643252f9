using Engine;

namespace Shell.Tests.Boot;

/// <summary>
/// Calls that used to answer in .NET's words ("Object reference not set...", "Index was out of range"), made from Lua
/// through the real binding: the error names the member, the argument and what was wrong.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class BindingErrorsFromLuaTests : IDisposable
{
    public BindingErrorsFromLuaTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Theory]
    [InlineData("CS.XHttpWaper.OnDowning(nil, 1, 2, 3)", "bad argument #1 to 'XHttpWaper.OnDowning' (RequestState expected, got nil)")]
    [InlineData("CS.Core.Util.SSecurity.xxteaEncode('12345678', nil)", "bad argument #2 to 'Core.Util.SSecurity.xxteaEncode' (table expected, got nil)")]
    [InlineData("CS.Engine.SceneObject('a').Transform:Find(nil)", "bad argument #2 to 'Engine.Transform.Find' (string expected, got nil)")]
    [InlineData("CS.Engine.Animator.StringToHash(nil)", "bad argument #1 to 'Engine.Animator.StringToHash' (string expected, got nil)")]
    [InlineData("CS.Engine.SceneObject('a').Transform:GetChild(-1)", "bad argument #2 to 'Engine.Transform.GetChild' (-1 is out of range)")]
    [InlineData("CS.Core.Util.Utils.GetDateObject(math.maxinteger)", "bad argument #1 to 'Core.Util.Utils.GetDateObject' (9223372036854775807 is out of range)")]
    public void The_error_names_the_member_and_the_argument(string call, string message)
    {
        var r = LuaEnvSingleton.Instance.DoString($"local ok, e = pcall(function() return {call} end) return ok, e");
        Assert.Equal(false, r[0]);
        string error = Assert.IsType<string>(r[1]);
        Assert.Contains(message, error);
        Assert.DoesNotContain("Parameter '", error);
        Assert.DoesNotContain("Index was out of range", error);
    }
}
