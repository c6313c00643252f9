using Engine;
using Scripting;

namespace Wraper;

[ScriptExport]
public static class LocalizationUIManagerWraper
{
    /// <summary>Registers the language sprite map on obj with the localisation manager; an object without one changes nothing.</summary>
    public static void SetLocalizationSprite(SceneObject? obj)
    {
        if (EngineObject.IsAlive(obj) && obj!.GetComponent<LocalizationSpriteMap>() is { IsDestroyed: false } map)
            LocalizationUIManager.Instance.spriteMap = map;
    }
}
