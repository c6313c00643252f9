namespace Engine;

/// <summary>What an asset stored in a bundle file is, and so what loading it yields.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>An object tree in the scene-file format; loads as an inactive template <see cref="SceneObject"/>.</summary>
    Template = 1,

    /// <summary>PNG image bytes; loads as a texture.</summary>
    Texture = 2,

    /// <summary>UTF-8 text; loads as a <see cref="TextAsset"/>.</summary>
    Text = 3,

    /// <summary>A scene file; loaded by name through <see cref="AssetBundle.LoadSceneAsync"/>, never as an asset.</summary>
    Scene = 4,

    /// <summary>The dependency manifest of a group of bundles; loads as an <see cref="AssetBundleManifest"/>.</summary>
    Manifest = 5,

    /// <summary>Any other file (sound, data) kept byte for byte; loads as a <see cref="TextAsset"/>.</summary>
    Binary = 6,
}
