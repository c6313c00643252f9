using System.Numerics;
using Engine;
using Scripting;

namespace XCamera;

/// <summary>The scripts' calls on the follow camera (the scene's <see cref="CameraFollow"/>) and the mirrored camera.</summary>
[ScriptExport]
public static class CameraWaper
{
    /// <summary>The follow camera follows target at offset from now on.</summary>
    public static void SetFollowTargetAndOffset(Transform? target, Vector3 offset) => CameraFollow.Instance.SetTarget(Required(target), offset);

    /// <summary>The follow camera follows target at the offset it has.</summary>
    public static void SetFollowTarget(Transform? target)
    {
        var follow = CameraFollow.Instance;
        follow.SetTarget(Required(target), follow.offset);
    }

    public static void SetCameraClamp(float leftX, float rightX, float upperZ, float lowerZ)
    {
        var follow = CameraFollow.Instance;
        follow.leftX = leftX;
        follow.rightX = rightX;
        follow.upperZ = upperZ;
        follow.lowerZ = lowerZ;
    }

    public static Vector3 GetFollowOffset() => CameraFollow.Instance.GetOffset();

    /// <summary>Mirrors camera left to right; a camera mirrored already stays mirrored once (a second mirror would undo it).</summary>
    public static void Mirror(Camera? camera)
    {
        if (EngineObject.IsAlive(camera) && camera!.GetComponent<MirrorCamera>() is null) camera.SceneObject.AddComponent<MirrorCamera>();
    }

    public static void RemoveTarget() => CameraFollow.Instance.RemoveTarget();

    private static Transform Required(Transform? target) => EngineObject.IsAlive(target)
        ? target!
        : throw new ArgumentNullException(nameof(target), "The follow camera needs a live target to follow; it keeps its target and offset. To stop following, call RemoveTarget.");
}
