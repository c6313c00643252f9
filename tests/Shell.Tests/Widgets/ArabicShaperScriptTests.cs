/*
 * Checks that Lua's UTF-8 text reaches ArabicShaper and comes back as joined letter forms in
 * reversed, visual order. With the options given, the vowel mark is dropped and 12 becomes
 * Arabic-Indic digits.
 */
using Scripting;

namespace Shell.Tests.Widgets;

public sealed class ArabicShaperScriptTests
{
    [Fact]
    public void Scripts_shape_their_utf8_texts_with_and_without_the_options()
    {
        using var env = new LuaEnv();
        var results = env.DoString("""
            local S = CS.Engine.ArabicShaper
            return S.Shape("سلام"), S.Shape("بَ 12", false, true)
            """);
        Assert.Equal("\uFEE1\uFEFC\uFEB3", results[0]);
        Assert.Equal("\u0661\u0662 \uFE8F", results[1]);
    }
}
