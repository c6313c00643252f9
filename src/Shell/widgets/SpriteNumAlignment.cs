using Scripting;

/// <summary>Where a <see cref="SpriteNum"/> row starts relative to its object.</summary>
[ScriptExport]
public enum SpriteNumAlignment
{
    Center = 0,
    Left = 1,
    Right = 2,
}
