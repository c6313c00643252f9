using Core;
using Scripting;

/// <summary>Holds, for the whole run, the language sprite map that localized images start with (the last one registered).</summary>
[ScriptExport]
public class LocalizationUIManager : PersistentSingleton<LocalizationUIManager>
{
    public LocalizationSpriteMap? spriteMap;
}
