namespace Engine;

/// <summary>Turns texture entries of a bundle into engine textures, and textures into what a field asks for.</summary>
internal static class BundleTextures
{
    public static object? Decode(string name, ReadOnlyMemory<byte> png)
    {
        HostLog.Error($"Cannot load the texture '{name}': this build has no texture support yet.");
        return null;
    }

    /// <summary>The asset itself when the field's type accepts it, else null.</summary>
    public static object? Convert(object asset, Type wanted) => wanted.IsInstanceOfType(asset) ? asset : null;
}
