/*
 * Parses a verb's arguments into name and value pairs, rejecting names outside the list the verb
 * passes in, so that Get and Require only look up.
 */
namespace Content;

/// <summary>"--name value" options of one verb.</summary>
internal sealed class Options
{
    private readonly Dictionary<string, string> _values = new();

    public Options(string[] args, params string[] known)
    {
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--") || Array.IndexOf(known, a[2..]) < 0)
                throw new ContentException($"unknown option '{a}' (known: {string.Join(", ", known.Select(k => "--" + k))}).");
            if (i + 1 >= args.Length) throw new ContentException($"option '{a}' needs a value.");
            // Takes the next argument as the value even if it starts with "--"; a repeated option
            // keeps its last value.
            _values[a[2..]] = args[++i];
        }
    }

    public string? Get(string name) => _values.GetValueOrDefault(name);

    public string Require(string name) => Get(name) ?? throw new ContentException($"option --{name} is required.");
}
