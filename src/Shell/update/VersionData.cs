namespace XHttp;

/// <summary>One record of the binary version-data list.</summary>
public sealed class VersionData
{
    public int crc;
    public int devid;
    public string path = "";
    public int fileSize;
    public int opType;
    public int opId;
}
