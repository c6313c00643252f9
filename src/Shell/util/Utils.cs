using System.Globalization;
using System.Numerics;
using System.Text;

namespace Core.Util;

/// <summary>Small shared services: time conversion, scene-tree lookups, the identifier counter, MD5 text.</summary>
public static class Utils
{
    public static DateTime startTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static int genID = 1000000;

    /// <summary>Hands out the counter's value, then adds 1 (1000000, 1000001, ...); safe from any thread.</summary>
    public static int GenID() => Interlocked.Increment(ref genID) - 1;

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
}
