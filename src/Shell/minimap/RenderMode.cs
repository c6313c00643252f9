using Scripting;

namespace XMiniMap;

/// <summary>How the minimap draws its points; only <see cref="UI"/> draws anything.</summary>
[ScriptExport]
public enum RenderMode
{
    UI = 0,
    Sprite = 1,
}
