using System.Numerics;
using Engine;

namespace PathFinder;

/// <summary>
/// The scripts' entry to path finding: works in world coordinates on the scene's <see cref="MapInfo"/>
/// and hands out the world position of the next cell to move to.
/// </summary>
[Scripting.ScriptExport]
public class PathManager : Kov.Singleton<PathManager>, IPathFinder
{
    /// <summary>The scene's map; looked up when the manager is created, and again while there is none.</summary>
    public MapInfo? mapInfo;

    private SimplePathFinder _pathFinder = null!;

    protected override void Awake()
    {
        base.Awake();
        mapInfo = World.FindComponent<MapInfo>();
        _pathFinder = new SimplePathFinder(this);
    }

    /// <summary>The path finder, whose <see cref="PathFiner.pathPoint"/> scripts may read.</summary>
    public PathFiner pathFinder => _pathFinder;

    private MapInfo? Map
    {
        get
        {
            if (!EngineObject.IsAlive(mapInfo))
                mapInfo = World.FindComponent<MapInfo>();
            return mapInfo;
        }
    }

    /// <summary>
    /// Finds a path from world (x, z) toward world (tx, tz). When both lie in the same cell, or there is no map,
    /// nothing happens and the previous path stays.
    /// </summary>
    public void findPath(float x, float z, float tx, float tz)
    {
        MapInfo? map = Map;
        if (map is null)
            return;
        int sx = map.getGridXByWorldX(x), sy = map.getGridYByWorldZ(z);
        int ex = map.getGridXByWorldX(tx), ey = map.getGridYByWorldZ(tz);
        if (sx != ex || sy != ey)
            _pathFinder.findPath(sx, sy, ex, ey);
    }

    /// <summary>
    /// The world centre of the next cell of the path: world x in the first component, world z in the second.
    /// Without a next cell, the centre of the cell at column -1, row -1; without a map, (-1, -1, 0).
    /// </summary>
    public Vector3 nextPos()
    {
        MapInfo? map = Map;
        if (map is null)
            return new Vector3(-1, -1, 0);
        Vector2 p = _pathFinder.nextPathPoint();
        return new Vector3(map.getWorldXByGridX((int)p.X), map.getWorldZByGridY((int)p.Y), 0);
    }

    /// <summary>Every cell but an unwalkable one: grass and cells outside the map are walkable.</summary>
    public bool isWalkable(int x, int y) => Map?.getGridInfo(x, y) != MapGridType.Walk_Unable;
}
