using System.Security.Cryptography;
using System.Text;

namespace Core.Resource;

/// <summary>MD5 digests as 32 lowercase hexadecimal digits.</summary>
[Scripting.ScriptExport]
public static class Utils
{
    public static string Md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>Digest of the bytes from the stream's position to its end; leaves the stream at its end.</summary>
    public static string Md5(Stream sm) => Convert.ToHexStringLower(MD5.HashData(sm));
}
