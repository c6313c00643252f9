using Engine;
using Engine.UI;
using Scripting;

/// <summary>Swaps the sprite of the UI image on its object by name, out of a configured list.</summary>
[ScriptExport]
public class SpriteMap : Behaviour
{
    public Sprite[]? Sprites;

    private Image? _myImg;

    /// <summary>
    /// Shows the first sprite named name (exact case); none clears the image's sprite. False, with a warning and the
    /// image unchanged, when there is no such sprite or no image.
    /// </summary>
    public bool SetSpriteByID(string? name)
    {
        _myImg ??= GetComponent<Image>();
        if (name is null)
        {
            if (_myImg is not null) _myImg.Sprite = null;
            return true;
        }
        if (Sprites is not { Length: > 0 } || _myImg is null)
        {
            XDebug.LogWarning($"SpriteMap on '{SceneObject.Name}': {(_myImg is null ? "the object has no image" : "it holds no sprites")}, so '{name}' cannot be shown.");
            return false;
        }
        var sprite = GetSpriteByName(name);
        if (sprite is null)
        {
            XDebug.LogWarning($"SpriteMap on '{SceneObject.Name}': no sprite named '{name}' among its {Sprites.Length}; the image keeps its sprite. Add the sprite to Sprites or check the name's case.");
            return false;
        }
        _myImg.Sprite = sprite;
        return true;
    }

    /// <summary>The first sprite named name, or none.</summary>
    public Sprite? GetSpriteByName(string? name)
    {
        if (Sprites is null || name is null) return null;
        foreach (var s in Sprites)
            if (EngineObject.IsAlive(s) && s.Name == name) return s;
        return null;
    }
}
