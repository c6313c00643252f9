using System.Globalization;
using System.Numerics;
using System.Text;
using Core.Resource;
using Core.Util;
using Engine;

/// <summary>
/// The scripts' grab-bag of static services: file reads with a named callback, scene-tree lookups, debug
/// drawing, quit and restart, device queries, ping, MD5, scene loading, colours, gzip and byte counts.
/// A callback named by text is looked up in the global table when it is called.
/// </summary>
public static class UtilsWaper
{
    private const float CircleStep = 0.01f;
    private const float CircleEnd = 6.2831855f;

    /// <summary>Reads the file as text and calls the global function named callbackStr with it; without a name nothing is read or called.</summary>
    public static void readFileString(string fileName, string? callbackStr)
    {
        if (string.IsNullOrEmpty(callbackStr)) return;
        FileHandleSample.Instance.readFileString(fileName, text => LuaEnvSingleton.Instance.CallGlobal(callbackStr, text));
    }

    /// <summary>Reads the file's bytes and calls the global function named callbackStr with them; without a name nothing is read or called.</summary>
    public static void readFileBytes(string fileName, string? callbackStr)
    {
        if (string.IsNullOrEmpty(callbackStr)) return;
        FileHandleSample.Instance.readFileBytes(fileName, bytes => LuaEnvSingleton.Instance.CallGlobal(callbackStr, bytes));
    }

    /// <summary>Sets the layer of the object and of every active object below it.</summary>
    public static void setLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var pending = new Stack<Transform>();
        pending.Push(obj.Transform);
        while (pending.TryPop(out var t))
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (!child.SceneObject.ActiveSelf) continue;
                child.SceneObject.Layer = layer;
                pending.Push(child);
            }
        }
    }

    /// <summary>The first active object in the subtree, the object itself included, named exactly name; nil when none.</summary>
    public static SceneObject? FindChildren(SceneObject obj, string name) => Core.Util.Utils.GetChildTransformByName(obj.Transform, name)?.SceneObject;

    public static bool isNull(EngineObject? obj) => !EngineObject.IsAlive(obj);

    public static void DrawLine(float sx, float sy, float sz, float ex, float ey, float ez, Color color, float duration) =>
        TimedDebugLines.Add(new Vector3(sx, sy, sz), new Vector3(ex, ey, ez), color, duration);

    /// <summary>A circle in the horizontal plane around p, one segment every 0.01 radians.</summary>
    public static void DrawCircle(Vector3 p, float radius, Color color, float duration)
    {
        var previous = p + new Vector3(radius, 0, 0);
        for (float a = CircleStep; a < CircleEnd; a += CircleStep)
        {
            var next = p + new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
            TimedDebugLines.Add(previous, next, color, duration);
            previous = next;
        }
    }

    /// <summary>Stops the game, clears the managers, drops the Lua environment and ends the application; no script runs after it.</summary>
    public static void QuitApplication()
    {
        XDebug.Log("quit application");
        AppRestart.Quit();
        throw AppRestart.Abandoned();
    }

    /// <summary>
    /// Stops the game, clears the managers, completes every running tween, destroys the scene objects named
    /// in destroyGOStr ("A|B"), drops the Lua environment and boots again from the update scene; no script of this run runs after it.
    /// </summary>
    public static void restartApp(string? destroyGOStr)
    {
        AppRestart.Restart(destroyGOStr);
        throw AppRestart.Abandoned();
    }

    public static string getSystemType() => AppConst.getSystemType();

    public static string getLocaleInfo() => CallNativeUtil.Instance.getLocaleInfo();

    public static string getBundleVersionCore() => CallNativeUtil.Instance.getBundleVersionCore();

    public static bool canOpenURL(string urlStr) => CallNativeUtil.Instance.canOpenURL(urlStr);

    public static bool isRootSystem() => CallNativeUtil.Instance.isRootSystem();

    public static string getDeviceID() => Application.DeviceUniqueIdentifier;

    public static void pingServer(string ip, Action<string, int> callback) => PingServerManager.Instance.pingServer(ip, callback);

    /// <summary>32 lowercase hexadecimal digits of the MD5 of the text's UTF-8 bytes.</summary>
    public static string generateMd5(string sourceStr) => Core.Resource.Utils.Md5(sourceStr);

    public static void LoadSceneInBuild(int index) => SceneManager.LoadScene(index);

    /// <summary>An HTML colour ("#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name); all zeros, with a log line, for anything else.</summary>
    public static Color GetColorByHexCol(string hStr)
    {
        if (HtmlColor.TryParse(hStr, out var color)) return color;
        HostLog.Info("Ҫת����hex color string����ʮ������");
        return new Color(0, 0, 0, 0);
    }

    /// <summary>Switches every UI effect (shadow, outline) in the object's subtree on or off, inactive objects included; nothing for no object.</summary>
    public static void SetUIEffectEanbled(SceneObject? obj, bool value)
    {
        if (!EngineObject.IsAlive(obj)) return;
        foreach (var effect in obj!.GetComponentsInChildren<Engine.UI.UIEffect>(includeInactive: true)) effect.Enabled = value;
    }

    public static byte[] CompressGZib(byte[]? inData)
    {
        XDebug.Log("��Ҫѹ���ģ�" + (inData is null ? "True" : "False"));
        Data.CompressGZib(inData ?? [], out var outData);
        return outData;
    }

    /// <summary>The gunzipped bytes of a gzip stream, other bytes unchanged; nil for no input or a damaged stream.</summary>
    public static byte[]? DecompressGZib(byte[]? inData)
    {
        if (inData is null) return null;
        try
        {
            Data.DecompressGZib(inData, out var outData);
            return outData;
        }
        catch (InvalidDataException e)
        {
            XDebug.LogError("DecompressGZib Exception��" + e.Message);
            return null;
        }
    }

    public static int GetStringByteLength(string? tStr) => string.IsNullOrEmpty(tStr) ? 0 : Encoding.UTF8.GetByteCount(tStr);
}
