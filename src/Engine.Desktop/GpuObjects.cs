using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The kinds of GPU object the window's backend makes. Meshes go through rlgl's batch and have no buffers of their own.</summary>
internal enum GpuKind
{
    Texture,
    RenderTexture,
    ShaderProgram,
    GlyphAtlas,
    OutlineAtlas,
}

/// <summary>One GPU object: its kind, a name saying whose it is, the GL texture names it holds, and whether it was freed.</summary>
internal sealed class GpuObject(GpuKind kind, string name, uint[] textures)
{
    public GpuKind Kind => kind;

    public string Name => name;

    public uint[] Textures => textures;

    public bool Freed { get; internal set; }

    /// <summary>A fault with this object was logged; it is not logged again.</summary>
    internal bool Reported { get; set; }

    public override string ToString() => $"{GpuObjects.KindName(kind)} '{name}'";
}

/// <summary>
/// The live GPU objects of the window, by kind. Each object has one owner, which adds it when it makes it and frees it
/// through here, once: a second free, or a draw with a freed object, is logged once as an error naming it and does
/// nothing. GL texture names held by raylib itself (its white texture, its font) are reserved, so that a name handed out
/// again while its holder still uses it (freed behind the holder's back) is caught and named when it is handed out.
/// </summary>
internal sealed class GpuObjects
{
    private static readonly GpuKind[] Kinds = Enum.GetValues<GpuKind>();

    private readonly Dictionary<uint, GpuObject> _textureNames = new();
    private readonly HashSet<uint> _reserved = new();
    private readonly int[] _live = new int[Kinds.Length];
    private readonly int[] _logged = Enumerable.Repeat(-1, Kinds.Length).ToArray();

    /// <summary>Live objects of every kind.</summary>
    public int LiveTotal => _live.Sum();

    /// <summary>Marks a GL texture that raylib holds for as long as the window is open.</summary>
    public void Reserve(uint texture)
    {
        if (texture != 0) _reserved.Add(texture);
    }

    /// <summary>Adds an object just made, with the GL texture names it holds (0s are skipped).</summary>
    public GpuObject Add(GpuKind kind, string name, params uint[] textures)
    {
        var added = new GpuObject(kind, name, textures);
        foreach (uint id in textures)
        {
            if (id == 0) continue;
            if (_reserved.Contains(id))
                HostLog.Error($"The GL texture {id}, which raylib holds, was freed behind its back and handed to {added}; raylib's white texture or font now draws wrongly.");
            else if (_textureNames.TryGetValue(id, out var holder))
            {
                HostLog.Error($"The GL texture {id} of {holder} was freed behind its owner's back and handed to {added}; {holder} is no longer drawn.");
                MarkFreed(holder);
            }
            _textureNames[id] = added;
        }
        _live[(int)kind]++;
        return added;
    }

    /// <summary>Frees the object once: draws already batched go first, then unload frees it on the GPU.</summary>
    public void Free(GpuObject gpu, Action unload)
    {
        if (gpu.Freed)
        {
            Report(gpu, $"The {gpu} was freed a second time; the second free was skipped.");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        unload();
        MarkFreed(gpu);
    }

    /// <summary>True when the object may be drawn with; a freed one is refused, and logged once.</summary>
    public bool Usable(GpuObject gpu)
    {
        if (!gpu.Freed) return true;
        Report(gpu, $"A draw used the {gpu} after it was freed; the draw was skipped.");
        return false;
    }

    /// <summary>The live counts, as "GPU objects live: textures 3, render textures 1, ...".</summary>
    public string Summary() =>
        "GPU objects live: " + string.Join(", ", Kinds.Select(k => $"{PluralName(k)} {_live[(int)k]}"));

    /// <summary>Logs the counts at debug level when they changed since they were last logged.</summary>
    public void LogChanges()
    {
        if (_live.AsSpan().SequenceEqual(_logged)) return;
        _live.CopyTo(_logged, 0);
        HostLog.Debug(Summary());
    }

    /// <summary>Logs, once every owner let go, that all was freed, or what was not, as an error.</summary>
    public void CheckAllFreed()
    {
        if (LiveTotal == 0) HostLog.Info("GPU objects: every one made was freed once.");
        else HostLog.Error($"{Summary()} after the window's owners let go; these were never freed.");
    }

    private static string PluralName(GpuKind kind) => kind switch
    {
        GpuKind.GlyphAtlas => "glyph atlases",
        GpuKind.OutlineAtlas => "outline atlases",
        _ => KindName(kind) + "s",
    };

    public static string KindName(GpuKind kind) => kind switch
    {
        GpuKind.Texture => "texture",
        GpuKind.RenderTexture => "render texture",
        GpuKind.ShaderProgram => "shader program",
        GpuKind.GlyphAtlas => "glyph atlas",
        _ => "outline atlas",
    };

    private void MarkFreed(GpuObject gpu)
    {
        if (gpu.Freed) return;
        gpu.Freed = true;
        _live[(int)gpu.Kind]--;
        foreach (uint id in gpu.Textures)
            if (_textureNames.TryGetValue(id, out var holder) && holder == gpu) _textureNames.Remove(id);
    }

    private static void Report(GpuObject gpu, string message)
    {
        if (gpu.Reported) return;
        gpu.Reported = true;
        HostLog.Error(message);
    }
}
