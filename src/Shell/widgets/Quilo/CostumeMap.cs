using System.Numerics;
using Engine;
using Scripting;

namespace Quilo;

/// <summary>A costume: a sprite, whether it shows at its own size, and an offset to place it by.</summary>
[ScriptExport]
[Serializable]
public class costume_table
{
    public bool originSize = true;
    public Sprite? sprite;
    public Vector2 offset;

    /// <summary>True when the costume is placed with an offset.</summary>
    public bool nid_update_offset() => offset != Vector2.Zero;
}

/// <summary>Looks costumes up by their sprite's name; the lookup is built once, on first use.</summary>
[ScriptExport]
public class CostumeMap : Behaviour
{
    public costume_table[] map = [];

    [ScriptHidden] public Dictionary<string, costume_table>? cache_info;

    /// <summary>The costume whose sprite is named name, or none. The first call with an empty map is an error, later ones find nothing.</summary>
    public costume_table? GetCostumeByName(string name)
    {
        if (cache_info is null) BuildCache();
        return name is not null && cache_info!.TryGetValue(name, out var entry) ? entry : null;
    }

    private void BuildCache()
    {
        cache_info = new Dictionary<string, costume_table>();
        if (map is not { Length: > 0 }) throw new InvalidOperationException("服装map为空");
        var built = new Dictionary<string, costume_table>();
        for (int i = 0; i < map.Length; i++)
        {
            var entry = map[i];
            if (entry?.sprite is not { } sprite)
                throw new InvalidOperationException($"CostumeMap on '{SceneObject.Name}': map[{i}] has no sprite; every costume needs one.");
            if (!built.TryAdd(sprite.Name, entry))
                throw new InvalidOperationException($"CostumeMap on '{SceneObject.Name}': the sprite name '{sprite.Name}' appears twice in map (again at {i}); names must be unique.");
        }
        cache_info = built;
    }
}
