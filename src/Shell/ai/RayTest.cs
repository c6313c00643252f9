using System.Numerics;
using Engine;
using Scripting;

/// <summary>
/// Reports the first touch to script globals each frame: began and ended with what a ray from the main camera through
/// the touch hits within 100 units (position, hit object's instance id, hit point; the position alone on a miss), moved
/// and cancelled with the position. The globals are looked up at each use; a missing one is an error of that frame.
/// </summary>
[ScriptExport]
public class RayTest : Behaviour
{
    private const float Reach = 100;

    [ScriptHidden] public ScriptFunction? luaFun_began;
    [ScriptHidden] public ScriptFunction? luaFun_moved;
    [ScriptHidden] public ScriptFunction? luaFun_ended;

    protected override void Update()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                CallWithHit(Refresh(ref luaFun_began, "TouchManager_on_touch_began"), touch.Position);
                break;
            case TouchPhase.Moved:
                Refresh(ref luaFun_moved, "TouchManager_on_touch_moved").Call(touch.Position);
                break;
            case TouchPhase.Canceled:
                Lookup("TouchManager_on_touch_canceled").Call(touch.Position);
                break;
            case TouchPhase.Ended:
                CallWithHit(Refresh(ref luaFun_ended, "TouchManager_on_touch_ended"), touch.Position);
                break;
        }
    }

    private static void CallWithHit(ScriptFunction function, Vector2 position)
    {
        if (Camera.Main is { } camera && Physics.Raycast(camera.ScreenPointToRay(position), out var hit, Reach))
            function.Call(position, hit.Collider!.SceneObject.GetInstanceID(), hit.Point);
        else
            function.Call(position);
    }

    private static ScriptFunction Refresh(ref ScriptFunction? field, string name)
    {
        field?.Dispose();
        return field = Lookup(name);
    }

    private static ScriptFunction Lookup(string name) => LuaEnvSingleton.Instance.GetGlobalFunction(name)
        ?? throw new InvalidOperationException($"RayTest: there is no script global function \"{name}\"; define it to hear touches.");
}
