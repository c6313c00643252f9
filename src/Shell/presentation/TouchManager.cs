using System.Numerics;
using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// Reports the first touch to three global script functions, "onTouchBegin_lua", "onTouchMove_lua" and
/// "onTouchEnd_lua", each called with the touch's screen position (x, y, 0) in pixels, origin bottom-left.
/// The scripts create it, call <see cref="Init"/> once the functions exist, and <see cref="Update"/> once per frame.
/// </summary>
[ScriptExport]
public class TouchManager
{
    /// <summary>Position passed with the last began or moved call.</summary>
    public Vector3 lastPosition;

    [ScriptHidden] public ScriptFunction? onTouchBegin_LuaFun;
    [ScriptHidden] public ScriptFunction? onTouchMove_LuaFun;
    [ScriptHidden] public ScriptFunction? onTouchEnd_LuaFun;

    /// <summary>Looks up the three global functions; a missing one is not reported.</summary>
    public void Init()
    {
        var env = LuaEnvSingleton.Instance;
        onTouchBegin_LuaFun = env.GetGlobalFunction("onTouchBegin_lua");
        onTouchMove_LuaFun = env.GetGlobalFunction("onTouchMove_lua");
        onTouchEnd_LuaFun = env.GetGlobalFunction("onTouchEnd_lua");
    }

    /// <summary>Reports the first touch's phase, unless the pointer is over a UI element.</summary>
    public void Update()
    {
        if (EventSystem.Current is { } ui && ui.IsPointerOverUI()) return;
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        var pos = new Vector3(touch.Position, 0);
        switch (touch.Phase)
        {
            case TouchPhase.Began: OnTouchBegin(pos); break;
            case TouchPhase.Moved: OnTouchMove(pos); break;
            case TouchPhase.Ended: OnTouchEnd(pos); break;
        }
    }

    public int GetTouchCount() => Input.TouchCount;

    public void OnTouchBegin(Vector3 pos)
    {
        Call(onTouchBegin_LuaFun, pos);
        lastPosition = pos;
    }

    public void OnTouchMove(Vector3 pos)
    {
        Call(onTouchMove_LuaFun, pos);
        lastPosition = pos;
    }

    public void OnTouchEnd(Vector3 pos) => Call(onTouchEnd_LuaFun, pos);

    /// <summary>A script error is reported with its traceback; the frame goes on.</summary>
    private static void Call(ScriptFunction? function, Vector3 pos)
    {
        try
        {
            function?.Call(pos);
        }
        catch (LuaScriptException e)
        {
            World.ErrorReporter(e);
        }
    }
}
