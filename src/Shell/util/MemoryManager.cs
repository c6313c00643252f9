namespace Core.Util;

/// <summary>A tally of memory sizes in three slots, addressed by type 1 to 3; other types are ignored.</summary>
[Scripting.ScriptExport]
public class MemoryManager
{
    public double[] memoryArray = new double[4];

    public static MemoryManager getInstance() => Engine.RunContext.Current.GetOrCreate(static () => new MemoryManager());

    public void AddMemory(int type, double size)
    {
        if (IsSlot(type)) memoryArray[type] += size;
    }

    public void RemoveMemory(int type, double size)
    {
        if (IsSlot(type)) memoryArray[type] -= size;
    }

    public double getMemorySize(int type) => IsSlot(type) ? memoryArray[type] : 0;

    private static bool IsSlot(int type) => type is >= 1 and <= 3;
}
