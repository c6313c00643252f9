using Engine;
using Scripting;

/// <summary>One language's variants of the sprites whose artwork holds text; <see cref="lan"/> is their name suffix.</summary>
[ScriptExport]
public class LocalizationSpriteMap : Behaviour
{
    public string lan = "en_us";

    public Sprite[] sprites = [];

    /// <summary>The first sprite named name (exact case), or none.</summary>
    public Sprite? getSpriteByName(string? name)
    {
        if (name is null) return null;
        foreach (var sprite in sprites)
            if (EngineObject.IsAlive(sprite) && sprite.Name == name) return sprite;
        return null;
    }
}
