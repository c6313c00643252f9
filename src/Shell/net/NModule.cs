namespace Core.Net;

/// <summary>Consumes messages whose id lies in [<see cref="startid"/>, <see cref="endid"/>].</summary>
public class NModule
{
    public uint startid;
    public uint endid;

    public uint Startid { get => startid; set => startid = value; }
    public uint Endid { get => endid; set => endid = value; }

    public virtual bool Dispatch(Client? c, Package p) => false;
}
