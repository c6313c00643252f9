/// <summary>Cell types of a <see cref="MapInfo"/>; a query outside the grid answers -1.</summary>
[Scripting.ScriptExport]
public static class MapGridType
{
    public const int Walk_Able = 0;
    public const int Grass = 1;
    public const int Walk_Unable = 2;
}
