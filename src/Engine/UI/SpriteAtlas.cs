using System.Numerics;

namespace Engine.UI;

/// <summary>Named sprites cut from one texture. Names are unique; asking for a name the atlas lacks is an error that lists what it holds.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(Texture2D texture, string name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Name = name;
    }

    public Texture2D Texture { get; }

    public int SpriteCount => _sprites.Count;

    /// <summary>The names of the sprites, in no set order.</summary>
    public IEnumerable<string> SpriteNames => _sprites.Keys;

    /// <summary>
    /// Cuts a sprite named name from the texture (rect: pixels from its top-left corner; border: left, bottom,
    /// right, top for nine-slice). A name already in the atlas is refused and the atlas unchanged.
    /// </summary>
    public Sprite Add(string name, Rect rect, Vector2 pivot, Vector4 border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_sprites.ContainsKey(name))
            throw new ArgumentException($"The atlas '{Name}' already holds a sprite named '{name}'; give each sprite its own name.", nameof(name));
        var sprite = new Sprite(Texture, rect, pivot) { Name = name, Border = border };
        _sprites.Add(name, sprite);
        return sprite;
    }

    /// <summary>The sprite named name (exact case).</summary>
    public Sprite GetSprite(string name)
    {
        if (name is not null && _sprites.TryGetValue(name, out var sprite)) return sprite;
        var held = _sprites.Count == 0 ? "nothing" : string.Join(", ", _sprites.Keys.Order(StringComparer.Ordinal));
        throw new KeyNotFoundException($"The atlas '{Name}' has no sprite named '{name}'; it holds {held}.");
    }

    public bool TryGetSprite(string name, out Sprite? sprite) => _sprites.TryGetValue(name, out sprite);

    internal override void DestroyNow()
    {
        foreach (var s in _sprites.Values) s.DestroyNow();
        MarkDestroyed();
    }
}
