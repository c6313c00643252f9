namespace Scripting;

/// <summary>
/// Finds the chunk of a required module. On entry <paramref name="filepath"/> holds the module name;
/// on return it holds the path tried last. Returns null when the module is not found.
/// </summary>
public delegate byte[]? CustomLoader(ref string filepath);
