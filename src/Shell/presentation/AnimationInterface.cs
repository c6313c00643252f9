using System.Numerics;
using Engine;
using Scripting;

namespace Wraper;

/// <summary>
/// The scripts' side of an animated object: animation events reach the global "OnAnimationEvent_CsharpCall" with the
/// event's name and this object's instance id, and, while <see cref="useLookAt"/>, the animator's inverse-kinematics
/// pass turns the head towards <see cref="lookAtPosition"/> by <see cref="lookAtWeight"/> (x body, y head, z eyes,
/// w both the overall and the clamp weight).
/// </summary>
[ScriptExport]
public class AnimationInterface : Behaviour, IAnimatorIK, IAnimationEventReceiver
{
    public const string EventFunctionName = "OnAnimationEvent_CsharpCall";

    public Animator? animator;

    /// <summary>For the scripts.</summary>
    public SkinnedMeshRenderer[] renders = [];

    /// <summary>"OnAnimationEvent_CsharpCall", looked up at start; none skips the events.</summary>
    [ScriptHidden] public ScriptFunction? luaGlobalFun;

    public bool useLookAt;

    public Vector3 lookAtPosition;

    public Vector4 lookAtWeight = new(1, 1, 1, 1);

    protected override void Start() => luaGlobalFun = LuaGlobals.Function(EventFunctionName);

    /// <summary>Called by animation events placed in clips (the animator on this object sends their parameter).</summary>
    public void OnAnimationEvent(string eventName) => luaGlobalFun?.Call(eventName, SceneObject.GetInstanceID());

    public void OnAnimatorIK(int layer)
    {
        if (!useLookAt || !IsAlive(animator)) return;
        animator!.SetLookAtWeight(lookAtWeight.W, lookAtWeight.X, lookAtWeight.Y, lookAtWeight.Z, lookAtWeight.W);
        animator.SetLookAtPosition(lookAtPosition);
    }
}
