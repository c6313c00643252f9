using Engine;
using Scripting;

/// <summary>A loaded bundle and how many users hold it.</summary>
[ScriptExport]
public sealed class AssetBundleInfo(AssetBundle bundle)
{
    public AssetBundle m_AssetBundle = bundle;
    public int m_ReferencedCount;
}
