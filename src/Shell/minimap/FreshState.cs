using Scripting;

namespace XMiniMap;

/// <summary>What happened to a marker, as a refresh record tells it.</summary>
[ScriptExport]
public enum FreshState
{
    Create = 0,
    Update = 1,
    Visible = 2,
    InVisible = 3,
    Delete = 4,
}
