/*
 * Checks that the manager adds and subtracts amounts only for types 1 to 3, and that its shared
 * instance stays the same object.
 */
using Core.Util;

namespace Shell.Tests.Util;

[Collection(RunContextCollection.Name)]
public class MemoryManagerTests
{
    [Fact]
    public void Slots_one_to_three_tally_and_other_types_are_ignored()
    {
        var m = new MemoryManager();
        m.AddMemory(2, 10.5);
        m.AddMemory(2, 1);
        m.RemoveMemory(2, 0.5);
        m.AddMemory(0, 7);
        m.AddMemory(4, 7);
        Assert.Equal(11, m.getMemorySize(2));
        Assert.Equal(0, m.getMemorySize(0));
        Assert.Equal(0, m.getMemorySize(4));
        // The array has four elements so that a type indexes it directly; element 0 stays zero.
        Assert.Equal(new double[] { 0, 0, 11, 0 }, m.memoryArray);
        Assert.Same(MemoryManager.getInstance(), MemoryManager.getInstance());
    }
}
