/*
 * Runs small Lua chunks against the exported numeric, random, map and path services and compares
 * what comes back with fixed answers. Each test passes a chunk to Run, which hands back the first
 * value the script returns, so several results are usually joined with "|" into one string.
 * World.Reset runs before and after each test because map objects and the path manager live in
 * shared state outside the Lua environment. The probe class at the end reads the path left in the
 * PathManager singleton from the C# side.
 */
using Engine;
using Scripting;
using Sqrt;

namespace Shell.Tests.Map;

/// <summary>A script uses the numeric services as a game does: big numbers through operators, a seeded generator, a map and a path.</summary>
[Collection(RunContextCollection.Name)]
public sealed class NumericServicesFromLuaTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public NumericServicesFromLuaTests() => World.Reset();

    public void Dispose()
    {
        _env.Dispose();
        World.Reset();
    }

    /// <summary>
    /// A chunk has to return at least one value, since the first element is read without a length
    /// check.
    /// </summary>
    private object? Run(string chunk) => _env.DoString(chunk)[0];

    [Fact]
    public void ScriptComputesWithIntegersThroughTheOperators()
    {
        // Division truncates toward zero and the remainder takes the sign of the dividend: -7 / 2
        // gives -3 and -7 % 2 gives -1, where Lua's own floor rules would give -4 and 1.
        Assert.Equal("123456789012345678902222222211|121932631124828532112482853211126352690|124999998873437499901|574845669|2|-3|-1",
            Run("""
                local I = CS.Sqrt.ComputeStringInt
                local a, b = I("123456789012345678901234567890"), I("987654321")
                local c = a * b
                return table.concat({ (a + b).Body, c.Body, tostring(a / b), (a % b).Body, (I("7") / 3).Body,
                                      (I("-7") / I("2")).Body, (I("-7") % 2).Body }, "|")
                """));
        // Comparison goes by value, not by text: -10 is below -9, and 5 equals 005.
        Assert.Equal(true, Run("""local I = CS.Sqrt.ComputeStringInt return I("-10") < I("-9") and I("5") <= I("005") and I("5") == I("5") and not (I("2") < I("1"))"""));
        // For -42 the sign is not among the digits: index 0 is 4 and Length is 2.
        Assert.Equal("4|2|false|7", Run("""
            local I = CS.Sqrt.ComputeStringInt
            local v = I("-42")
            local w = I()
            w.Body = " +007 "
            w:Trim()
            return v[0] .. "|" .. v.Length .. "|" .. tostring(v.IsPositive) .. "|" .. w.Body
            """));
    }

    [Fact]
    public void DivisionByZeroReachesTheScriptAsAnError()
    {
        // The fourth argument of string.find turns patterns off, so the message is matched
        // literally.
        Assert.Equal(true, Run("""
            local ok, message = pcall(function() return CS.Sqrt.ComputeStringInt("1") / CS.Sqrt.ComputeStringInt("0") end)
            return not ok and string.find(tostring(message), "除零错误！", 1, true) ~= nil
            """));
    }

    [Fact]
    public void ScriptComputesWithRealsAndTheirPrecision()
    {
        // The quotient is cut at the five decimals set just before, trailing zeros of the fraction
        // are dropped (3400 becomes 34, length 2), and -2.7 converts to -2, toward zero.
        Assert.Equal("1.75|0.375|0.33333|12|34|2|false|-2", Run("""
            local F = CS.Sqrt.ComputeStringFloat
            F.DividResaultPrecision = 5
            local x, y = F("1.5"), F("0.25")
            local z = F("+0012.3400")
            return table.concat({ (x + y).Body, (x * y).Body, (F("1") / F("3")).Body, z.IntPart, z.FloatPart,
                                  tostring(z.FloatPartLength), tostring(x < y), F("-2.7"):ToComputeStringInt().Body }, "|")
            """));
        Assert.Equal(5, ComputeStringFloat.DividResaultPrecision);
    }

    [Fact]
    public void ScriptDrawsFromASeededGenerator()
    {
        // A generator made without a seed is repeatable too, so its first two draws can be fixed
        // here.
        Assert.Equal("-1170105035|234785527|-1360544799|0|4232237", Run("""
            local r = CS.Core.Util.Random(42)
            local u = CS.Core.Util.Random()
            return table.concat({ r:nextInt(), r:nextInt(), r:nextInt(), u:nextInt(), u:nextInt() }, "|")
            """));
        // A refused bound must leave the generator usable: the draws after the failed call still
        // fall in their ranges.
        Assert.Equal(true, Run("""
            local r = CS.Core.Util.Random(7)
            local ok, message = pcall(function() return r:nextInt(-2000000000) end)
            local d = r:nextDouble()
            return not ok and string.find(tostring(message), "positive bound", 1, true) ~= nil and d >= 0 and d < 1 and r:nextInt(10) < 10
            """));
    }

    [Fact]
    public void ScriptBuildsAMapAndAsksThePathManagerForTheNextPosition()
    {
        var map = new SceneObject("map").AddComponent<MapInfo>();
        _env.SetGlobal("map", map);
        // Cells are 2 wide from offset (10, 20), so the path runs from cell (0, 0) to cell (3, 3).
        // The next position (13, 23) is the centre of cell (1, 1): 10 + 1 * 2 + 1 and 20 + 1 * 2 +
        // 1. Grid 11 is 2 * 5 + 1, the cell asked for with (2, 1).
        Assert.Equal("5|2|13|23", Run("""
            map:Reload('{ "mapGridX": "5", "mapGridY": "5", "mapGridSize": "2", "mapOffsetX": "10", "mapOffsetY": "20", "unableGrids": ["11"] }')
            local pm = CS.PathFinder.PathManager.Instance
            pm:findPath(11, 21, 17, 27)
            local p = pm:nextPos()
            return string.format("%d|%d|%g|%g", map.gridX, map:getGridInfo(2, 1), p.X, p.Y)
            """));
        // The diagonal from (0, 0) to (3, 3) covers four cells.
        Assert.Equal(4, map.pathFinderSteps());
    }
}

internal static class PathManagerProbe
{
    /// <summary>The steps of the path the script asked for, read back on the C# side.</summary>
    public static int pathFinderSteps(this MapInfo _) => PathFinder.PathManager.Instance.pathFinder.pathPoint.Count;
}
