namespace PathFinder;

/// <summary>Answers whether a cell can be walked, for a path finder.</summary>
[Scripting.ScriptExport]
public interface IPathFinder
{
    bool isWalkable(int x, int y);
}
