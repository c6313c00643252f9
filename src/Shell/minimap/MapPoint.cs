using System.Numerics;
using Engine;

namespace XMiniMap;

/// <summary>The minimap's record of one marker: where it is in the world and on the panel, and its last state.</summary>
public class MapPoint
{
    public Vector3 worldPos;
    public Vector3 worldRot;
    public Vector3 convertPos;
    public FreshState lastState;
    public SceneObject? renderObj;
}
