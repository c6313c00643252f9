namespace Engine;

/// <summary>
/// A font chosen by name: a family name the system knows ("Noto Serif CJK SC") or the path of a font file.
/// The renderer finds the file; text in scripts the font lacks falls back to the system fonts.
/// </summary>
public sealed class Font : EngineObject
{
    public Font(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A font needs a family name or a file path.", nameof(name));
        Name = name;
    }

    internal override void DestroyNow() => MarkDestroyed();
}
