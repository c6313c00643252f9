using Engine;

namespace XMiniMap;

/// <summary>The minimap's model: the world-to-panel transform and one point per marker, in the order they were made.</summary>
public class MapLogic(Map map)
{
    private readonly Dictionary<SceneObject, MapPoint> _byMarker = new(ReferenceEqualityComparer.Instance);

    public Map? mapData = map;

    public readonly List<MapPoint> pointsData = new();

    /// <summary>Applies one record: makes, moves or marks the point of its marker.</summary>
    public void Apply(MapMailData data)
    {
        var marker = data.renderObj;
        if (marker is null)
        {
            XDebug.LogError("Minimap: a record without a marker object (renderObj) was skipped; set renderObj on every record.");
            return;
        }
        _byMarker.TryGetValue(marker, out var point);
        switch (data.state)
        {
            case FreshState.Create when point is not null:
                XDebug.LogError("地图点对象：" + marker + "已经存在");
                break;
            case FreshState.Create:
                point = new MapPoint { renderObj = marker, lastState = FreshState.Create };
                Move(point, data);
                pointsData.Add(point);
                _byMarker.Add(marker, point);
                break;
            case FreshState.Update or FreshState.Visible when point is not null:
                Move(point, data);
                point.lastState = data.state;
                break;
            case FreshState.InVisible or FreshState.Delete when point is not null:
                point.lastState = data.state;
                break;
        }
    }

    /// <summary>Drops every point whose last state is delete, walking from the last point to the first.</summary>
    public void RemoveDeleted()
    {
        for (int i = pointsData.Count - 1; i >= 0; i--)
        {
            var point = pointsData[i];
            if (point.lastState != FreshState.Delete) continue;
            _byMarker.Remove(point.renderObj!);
            point.renderObj = null;
            pointsData.RemoveAt(i);
        }
    }

    /// <summary>Drops every point's marker, empties the list and forgets the map.</summary>
    public void Clear()
    {
        foreach (var point in pointsData) point.renderObj = null;
        pointsData.Clear();
        _byMarker.Clear();
        mapData = null;
    }

    private void Move(MapPoint point, MapMailData data)
    {
        point.worldPos = data.worldPos;
        point.worldRot = data.worldEuler;
        point.convertPos = mapData!.PosTransform(data.worldPos);
    }
}
