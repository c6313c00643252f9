namespace Engine;

/// <summary>The loading of a bundle file from a path or file:// URL. <see cref="AssetBundle"/> is null when it failed.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    internal AssetBundleCreateRequest(string url)
    {
        Url = url;
        var read = WebRequest.Get(url);
        read.Completed += _ => OnRead(read);
    }

    public string Url { get; }

    public AssetBundle? AssetBundle { get; private set; }

    private void OnRead(WebRequest read)
    {
        if (read.Error is not null || read.Bytes.Length == 0)
            HostLog.Error($"Cannot load the bundle {Url}: {read.Error ?? "the file is empty"}.");
        else
            AssetBundle = AssetBundle.Open(read.Bytes, Url);
        Finish();
    }
}

/// <summary>The loading of one asset from a bundle. <see cref="Asset"/> is null when the bundle holds no such asset.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    internal AssetBundleRequest(object? asset)
    {
        Asset = asset;
        Finish();
    }

    public object? Asset { get; }
}
