namespace Map2D;

/// <summary>Cell types of a <see cref="MapInfo2D"/>; a query outside the grid answers -1.</summary>
[Scripting.ScriptExport]
public static class MapGridType2D
{
    public const int Enable = 0;
    public const int Unable = 1;
    public const int Builded = 2;
}
