using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Core.Util;

/// <summary>Small shared services: time conversion, scene-tree lookups, the identifier counter, MD5 text.</summary>
[Scripting.ScriptExport]
public static class Utils
{
    /// <summary>The run's epoch of <see cref="GetTimeSeconds"/> and <see cref="GetDateObject"/>: 1970-01-01 00:00:00 when a run starts.</summary>
    public static DateTime startTime { get => S.StartTime; set => S.StartTime = value; }

    /// <summary>The run's identifier counter: the value <see cref="GenID"/> hands out next.</summary>
    public static int genID { get => S.Next; set => S.Next = value; }

    /// <summary>Hands out the counter's value, then adds 1 (1000000, 1000001, ...); safe from any thread.</summary>
    public static int GenID() => Interlocked.Increment(ref S.Next) - 1;

    private static RunState S => RunContext.Current.GetOrCreate(static () => new RunState());

    private sealed class RunState
    {
        public int Next = 1000000;
        public DateTime StartTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    }

    /// <summary>Whole seconds from 1970-01-01 to the local wall-clock time (time-zone offset included).</summary>
    public static long GetTimeSeconds() => (long)(DateTime.Now - startTime).TotalSeconds;

    public static DateTime GetDateObject(long second) => startTime.AddSeconds(second);

    /// <summary>The date <paramref name="second"/> seconds after 1970-01-01 in the current locale's general short form.</summary>
    public static string GetDateStringBySecond(long second) =>
        GetDateObject(second).ToString("g", CultureInfo.CurrentCulture);

    /// <summary>Horizontal distance from p1 to p2 per second; -1 for a non-positive time.</summary>
    public static float CalculateActorSpeed(Vector3 p1, Vector3 p2, float deltaTime)
    {
        if (deltaTime <= 0) return -1;
        p1.Y = 0;
        p2.Y = 0;
        return Vector3.Distance(p1, p2) / deltaTime;
    }

    /// <summary>The point <paramref name="reduceDistance"/> short of p2 on the way from p1 (clamped to the segment).</summary>
    public static Vector3 GetLerp(Vector3 p1, Vector3 p2, float reduceDistance)
    {
        float d = Vector3.Distance(p1, p2);
        float t = d > 0 ? Math.Clamp((d - reduceDistance) / d, 0f, 1f) : 0f;
        return Vector3.Lerp(p1, p2, t);
    }

    /// <summary>MD5 of the text's UTF-8 bytes, 32 uppercase hexadecimal digits.</summary>
    public static string MD5(string toCryString) =>
        Convert.ToHexString(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(toCryString)));

    /// <summary>The part of a path after its last "/" and before its last "."; null for absent or empty text.</summary>
    public static string? GetFileNameByPath(string? scenePath)
    {
        if (string.IsNullOrEmpty(scenePath)) return null;
        int start = scenePath.LastIndexOf('/') + 1;
        int dot = scenePath.LastIndexOf('.');
        return dot < start ? scenePath[start..] : scenePath[start..dot];
    }

    public static bool StringContainUpper(string text)
    {
        foreach (char ch in text)
            if (ch is >= 'A' and <= 'Z') return true;
        return false;
    }

    /// <summary>The first active object in parent's subtree (parent included, depth first) named exactly name.</summary>
    public static Transform? GetChildTransformByName(Transform parent, string name)
    {
        // Its own stack rather than a call per level, so that a hierarchy of any depth fits the native one.
        var pending = new Stack<Transform>();
        pending.Push(parent);
        while (pending.TryPop(out var t))
        {
            if (!t.SceneObject.ActiveInHierarchy) continue;
            if (t.SceneObject.Name == name) return t;
            for (int i = t.ChildCount - 1; i >= 0; i--) pending.Push(t.GetChild(i));
        }
        return null;
    }

    /// <summary>True when the object and its nearest ancestors carry the names, the object's name last.</summary>
    public static bool StrongFindPathCheck(Transform obj, string[] nameAry)
    {
        Transform? current = obj;
        for (int i = nameAry.Length - 1; i >= 0; i--)
        {
            if (current is null || current.SceneObject.Name != nameAry[i]) return false;
            current = current.Parent;
        }
        return true;
    }

    /// <summary>True when the names appear in order along the chain from the object up, not necessarily adjacent.</summary>
    public static bool WeakFindPathCheck(Transform obj, string[] nameAry)
    {
        int next = nameAry.Length - 1;
        for (Transform? current = obj; current is not null && next >= 0; current = current.Parent)
            if (current.SceneObject.Name == nameAry[next]) next--;
        return next < 0;
    }

    /// <summary>
    /// A component of type T in current's subtree (inactive objects included) whose object matches the
    /// "/"-separated path: the last name exactly, the earlier ones as nearest ancestors, else anywhere above.
    /// </summary>
    public static T? Find<T>(Transform current, string? path) where T : Component => (T?)Find(current, path, typeof(T));

    /// <summary>The form of <see cref="Find{T}"/> for a type known at run time: scripts pass the class, <c>Utils.Find(root, "a/b", CS.Engine.UI.Image)</c>.</summary>
    public static Component? Find(Transform current, string? path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var all = current.SceneObject.GetComponentsInChildren(type, includeInactive: true);
        var names = path.Split('/');
        var last = names[^1];
        if (names.Length == 1) return all.FirstOrDefault(c => c.SceneObject.Name == last);
        return all.FirstOrDefault(c => c.SceneObject.Name == last && StrongFindPathCheck(c.Transform, names))
            ?? all.FirstOrDefault(c => c.SceneObject.Name == last && WeakFindPathCheck(c.Transform, names));
    }

    /// <summary>The names from the root down to the object, joined with "/".</summary>
    public static string GetAbsulotePath(Transform obj)
    {
        var names = new List<string>();
        for (Transform? t = obj; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Layer 10 holds the terrain.</summary>
    private const int TerrainLayerMask = 1 << 10;

    /// <summary>The height of the terrain under (x, z): a ray down from height 100 over 1000 units; 20 when nothing is hit.</summary>
    public static float GetTerrainHeight(float x, float z) =>
        Physics.Raycast(new Vector3(x, 100, z), -Vector3.UnitY, out var hit, 1000, TerrainLayerMask) ? hit.Point.Y : 20f;
}
