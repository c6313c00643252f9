using System.Globalization;
using System.Text.Json;

/// <summary>
/// Reads a map configuration exported by the level editor: a JSON object whose numbers are written as JSON strings
/// (plain JSON numbers are read too). Shared by <see cref="MapInfo"/> and <see cref="Map2D.MapInfo2D"/>.
/// </summary>
internal sealed class MapConfig
{
    private readonly JsonElement _root;

    private MapConfig(JsonElement root) => _root = root;

    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static MapConfig Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("A map configuration must be a JSON object, as the level editor exports it.");
            return new MapConfig(document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new FormatException($"The map configuration is not valid JSON ({e.Message}); export it again from the level editor.", e);
        }
    }

    /// <summary>A grid dimension: values below 2 become 1.</summary>
    public int GridCount(string key) => Math.Max(1, Integer(key, Required(key)));

    /// <summary>A cell size: values not above 0 become 1.0.</summary>
    public float CellSize(string key)
    {
        float size = Decimal(key);
        return size > 0 ? size : 1.0f;
    }

    public float Decimal(string key)
    {
        string text = Required(key);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            ? value
            : throw new FormatException($"Map configuration \"{key}\" is \"{text}\", not a decimal number.");
    }

    /// <summary>The cell indices listed under the key, in order; none when the key is absent.</summary>
    public List<int> Indices(string key)
    {
        var indices = new List<int>();
        if (!_root.TryGetProperty(key, out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            return indices;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            string text = Text(entry) ?? throw new FormatException($"Map configuration \"{key}\" holds {entry.ValueKind} where a cell index was expected.");
            indices.Add(Integer(key, text));
        }
        return indices;
    }

    private static int Integer(string key, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException($"Map configuration \"{key}\" holds \"{text}\", not a whole number.");

    private string Required(string key)
    {
        if (!_root.TryGetProperty(key, out JsonElement value) || Text(value) is not { } text)
            throw new FormatException($"The map configuration has no \"{key}\"; the level editor's export always writes it.");
        return text;
    }

    private static string? Text(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.GetRawText(),
        _ => null,
    };
}
