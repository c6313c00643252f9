namespace Engine;

/// <summary>
/// Resolves the asset references of templates and scenes taken from bundles. The bundle builder writes
/// every reference as "bundle:asset" (for example "ui/common.ab:star"); other references go to the
/// resolver that was installed before this one.
/// </summary>
internal static class BundleAssetResolver
{
    private static readonly Func<string, Type, object?> Self = Resolve;
    private static Func<string, Type, object?>? Next
    {
        get => RunContext.Current.Web.AssetResolverBehindBundles;
        set => RunContext.Current.Web.AssetResolverBehindBundles = value;
    }

    /// <summary>Puts this resolver in front of the scene files' resolver, once.</summary>
    public static void Install()
    {
        var current = SceneDocument.AssetResolver;
        if (current == Self) return;
        Next = current;
        SceneDocument.AssetResolver = Self;
    }

    private static object? Resolve(string reference, Type type)
    {
        int colon = reference.LastIndexOf(':');
        if (colon < 0) return Next?.Invoke(reference, type);
        var bundleName = reference[..colon];
        var assetName = reference[(colon + 1)..];
        var bundle = AssetBundle.Find(bundleName);
        if (bundle is null)
        {
            HostLog.Warning($"Asset '{reference}' is missing: the bundle {bundleName} is not loaded.");
            return null;
        }
        var asset = bundle.LoadAsset(assetName);
        if (asset is null)
        {
            HostLog.Warning($"Asset '{reference}' is missing: the bundle {bundleName} holds no asset '{assetName}'.");
            return null;
        }
        var converted = BundleTextures.Convert(asset, type);
        if (converted is null)
            HostLog.Warning($"Asset '{reference}' is a {asset.GetType().Name}, not the {type.Name} the field needs.");
        return converted;
    }
}
