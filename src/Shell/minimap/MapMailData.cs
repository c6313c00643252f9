using System.Numerics;
using Engine;
using Scripting;

namespace XMiniMap;

/// <summary>One update record a script sends the minimap: a marker, its world position and rotation, and what happened to it.</summary>
[ScriptExport]
public class MapMailData
{
    public Vector3 worldPos;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 worldEuler;

    public FreshState state;

    public SceneObject? renderObj;
}
