namespace DevServers.Update;

/// <summary>What goes wrong with an answer of the update server.</summary>
public enum UpdateFaultKind
{
    /// <summary>Answer with the given status code and no file.</summary>
    Status,

    /// <summary>Close the connection without answering.</summary>
    Drop,

    /// <summary>Announce the whole file, send the first half, close.</summary>
    Truncate,

    /// <summary>Send the whole file with some bytes changed.</summary>
    Corrupt,

    /// <summary>Send the headers and the first half, then send nothing more for the given seconds.</summary>
    Stall,
}

/// <summary>
/// A fault for requests whose path contains <see cref="PathContains"/>: the first <see cref="Skip"/>
/// matching requests are answered normally, the next <see cref="Count"/> (0: all) get the fault.
/// Text form: kind[=value][@path][+skip][*count], for example "status=500@desktop/+3*2", "drop", "stall=20@big".
/// </summary>
public sealed class UpdateFault
{
    private int _seen;

    public UpdateFaultKind Kind { get; init; }

    /// <summary>Status code for <see cref="UpdateFaultKind.Status"/>, seconds for <see cref="UpdateFaultKind.Stall"/>.</summary>
    public int Value { get; init; }

    public string PathContains { get; init; } = "";

    public int Skip { get; init; }

    public int Count { get; init; }

    /// <summary>True when this request gets the fault; counts matching requests.</summary>
    public bool Applies(string path)
    {
        if (!path.Contains(PathContains, StringComparison.Ordinal)) return false;
        int n = Interlocked.Increment(ref _seen) - 1;
        return n >= Skip && (Count == 0 || n < Skip + Count);
    }

    public static UpdateFault Parse(string text)
    {
        var rest = text;
        int count = TakeNumber(ref rest, '*', 0);
        int skip = TakeNumber(ref rest, '+', 0);
        var path = "";
        int at = rest.IndexOf('@');
        if (at >= 0)
        {
            path = rest[(at + 1)..];
            rest = rest[..at];
        }
        var parts = rest.Split('=', 2);
        if (!Enum.TryParse<UpdateFaultKind>(parts[0], ignoreCase: true, out var kind))
            throw new FormatException($"unknown fault '{parts[0]}' in '{text}' (known: status=CODE, drop, truncate, corrupt, stall=SECONDS).");
        int value = parts.Length > 1 && int.TryParse(parts[1], out int v) ? v : kind switch
        {
            UpdateFaultKind.Status => throw new FormatException($"the fault '{text}' needs a status code: status=500."),
            UpdateFaultKind.Stall => 30,
            _ => 0,
        };
        return new UpdateFault { Kind = kind, Value = value, PathContains = path, Skip = skip, Count = count };
    }

    private static int TakeNumber(ref string text, char mark, int fallback)
    {
        int i = text.LastIndexOf(mark);
        if (i < 0 || !int.TryParse(text[(i + 1)..], out int n)) return fallback;
        text = text[..i];
        return n;
    }
}
