namespace HotUpdate;

/// <summary>One file of a version list: its path under the writable root, its MD5 digest and its size.</summary>
public sealed class VersionItem
{
    /// <summary>Relative path under the writable root, "/" as separator.</summary>
    public string n = "";

    /// <summary>MD5 digest of the content, 32 lower-case hexadecimal digits.</summary>
    public string m = "";

    /// <summary>Size in bytes.</summary>
    public int s;
}
