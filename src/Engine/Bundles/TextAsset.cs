using System.Text;

namespace Engine;

/// <summary>A text or binary file taken from a bundle.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    /// <summary>The contents as UTF-8 text.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(_bytes);

    /// <summary>The contents byte for byte (a copy).</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();

    public override string ToString() => Text;

    internal override void DestroyNow() => MarkDestroyed();
}
