/*
 * Checks that reading a missing outer key stores a new inner map, which makes chained assignment
 * work, while the two-key lookup leaves the map unchanged.
 */
using Core.Util;

namespace Shell.Tests.Util;

public class MultiKeyDictionaryTests
{
    [Fact]
    public void Indexing_creates_the_inner_map_and_the_two_key_test_creates_nothing()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        Assert.False(map.ContainsKey("a", 1));
        Assert.Empty(map);

        map["a"][1] = "one";
        Assert.True(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a", 2));
        Assert.Same(map["a"], map["a"]);
        Assert.Single(map);
    }
}
