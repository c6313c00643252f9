namespace HotUpdate;

/// <summary>What one download is for, passed through the HTTP client as the request's user data.</summary>
public sealed class DownloadInfo
{
    /// <summary>Full URL without the time suffix.</summary>
    public string url = "";

    /// <summary>Base URL.</summary>
    public string uri = "";

    /// <summary>Relative path of the requested item.</summary>
    public string filePath = "";

    /// <summary>Expected size in bytes; 0 when no size is given.</summary>
    public long contentSize;

    /// <summary>Expected MD5 digest; empty when none is compared.</summary>
    public string md5 = "";

    /// <summary>Script global called on success.</summary>
    public string onDownSuccessStr = "";

    /// <summary>Script global called with progress.</summary>
    public string onDowningStr = "";

    /// <summary>Script global called on failure.</summary>
    public string onDownErrorStr = "";
}
