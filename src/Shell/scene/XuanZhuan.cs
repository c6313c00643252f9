using System.Numerics;
using Engine;
using Scripting;

/// <summary>Turns its object about its own z at 45 degrees per second of game time.</summary>
[ScriptExport]
public class XuanZhuan : Behaviour
{
    protected override void Update() =>
        Transform.LocalRotation *= SceneMath.FromEuler(new Vector3(0, 0, 45 * Time.DeltaTime));
}
