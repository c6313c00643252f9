/*
 * Turns a folder of source files into bundle files and the manifests that give their load order.
 * Build works in a fixed order: Collect groups and classifies the files, ReadBuilt takes over
 * bundles the caller left out, Prepare makes the entries, DependencyClosure orders the
 * dependencies, and then bundles and manifests are written and stale bundles deleted. Preparing
 * must come before the closure, because rewriting asset references is what fills each Source's
 * dependency set. Source errors found in these first steps throw before the output folder is
 * touched.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>A bundle source that cannot be built; the message says which file and what to change.</summary>
public sealed class BundleBuildException(string message) : Exception(message);

/// <summary>
/// Builds the bundles of a source folder for one platform folder. Every folder under the source root that
/// holds files is one bundle, named by its relative path in lower case + ".ab" ("ui/main/" → "ui/main.ab").
/// Files by name: "*.object.json" object templates, "*.scene.json" scenes, "*.png" textures, "*.txt" and
/// "*.json" texts, anything else binary; the asset name is the file name without that ending.
/// A template or scene refers to an asset as <c>{ "asset": "name" }</c> (same bundle) or
/// <c>{ "asset": "ui/common:name" }</c> (another bundle, which becomes a dependency).
/// Writes out/platform/&lt;bundle&gt; and the manifest bundles out/platform/scene_mf, ui_mf and role_mf,
/// each listing the bundles of its top folder (scene/, ui/, role/) with all their dependencies.
/// </summary>
public static class BundleBuilder
{
    /// <summary>
    /// Each name serves twice: with a slash it selects the bundles of a group, and with
    /// ManifestSuffix it names that group's manifest, so "ui" gives "ui/" and "ui_mf".
    /// </summary>
    public static readonly string[] Groups = ["scene", "ui", "role"];
    public const string ManifestSuffix = "_mf";

    /// <summary>Top-level property of a stored template: the root's own active flag (the root is stored switched off).</summary>
    public const string TemplateActiveProperty = "templateActive";

    /// <summary>
    /// AllDependencies comes from DependencyClosure: direct and indirect, without the bundle itself
    /// and without the platform prefix that the manifests add.
    /// </summary>
    public sealed record BuiltBundle(string Name, string Path, Hash128 Hash, int Size, string[] AllDependencies);

    public sealed record Result(IReadOnlyList<BuiltBundle> Bundles, IReadOnlyList<string> Manifests, IReadOnlyList<string> Warnings);

    /// <summary>
    /// One bundle in the making. Collect fills Files; Dependencies stays empty until Qualify adds
    /// to it or Build copies the list of a kept bundle. The sorted set gives the written dependency
    /// list a stable order.
    /// </summary>
    private sealed class Source(string name)
    {
        public string Name { get; } = name;
        public List<(BundleAssetKind Kind, string Asset, string File)> Files { get; } = new();
        public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Builds every bundle, or with <paramref name="only"/> just those bundles: the others keep their built files,
    /// whose dependency lists and hashes go into the manifests (one not built yet is built).
    /// </summary>
    public static Result Build(string sourceRoot, string outRoot, string platform, IReadOnlySet<string>? only = null)
    {
        if (!Directory.Exists(sourceRoot)) throw new BundleBuildException($"The bundle source folder {sourceRoot} does not exist.");
        // The platform becomes one folder level and the prefix of every manifest name, so a slash
        // is refused even in an otherwise valid relative path.
        if (!BundlePath.IsSafeRelative(platform) || platform.Contains('/'))
            throw new BundleBuildException($"'{platform}' is not a platform folder name.");
        var warnings = new List<string>();
        var sources = Collect(sourceRoot);
        var platformDir = Path.Combine(outRoot, platform);
        var kept = new Dictionary<string, BundleFile.Contents>(StringComparer.Ordinal);
        // A bundle outside the requested set is kept only if its built file can be read; otherwise
        // it stays out of kept and is prepared like the requested ones.
        if (only is not null)
            foreach (var name in sources.Keys.Where(n => !only.Contains(n)))
                if (ReadBuilt(Path.Combine(platformDir, name)) is { } contents)
                {
                    kept[name] = contents;
                    // The documents of a kept bundle are not parsed again, so the list stored in
                    // its file is the source of its dependencies for the closure.
                    sources[name].Dependencies.UnionWith(contents.Dependencies);
                }
        // ToDictionary runs Prepare for every bundle right here, so all dependency sets are
        // complete when the next line walks them.
        var payloads = sources.Values.Where(s => !kept.ContainsKey(s.Name)).ToDictionary(s => s.Name, s => Prepare(s, sources));
        var closure = DependencyClosure(sources);

        Directory.CreateDirectory(platformDir);
        var built = new List<BuiltBundle>();
        foreach (var s in sources.Values)
        {
            var path = Path.Combine(platformDir, s.Name);
            if (kept.TryGetValue(s.Name, out var old))
            {
                built.Add(new BuiltBundle(s.Name, path, old.Hash, (int)new FileInfo(path).Length, closure[s.Name]));
                continue;
            }
            // The slash is part of the test, so "uikit/icons.ab" does not count as a member of the
            // ui group. Kept bundles have already left the loop and give no warning.
            if (!Groups.Any(g => s.Name.StartsWith(g + "/", StringComparison.Ordinal)) && s.Dependencies.Count > 0)
                warnings.Add($"{s.Name} is outside the scene/, ui/ and role/ folders, so no manifest gives its dependencies at run time; move it into one of them.");
            var file = BundleFile.Write(s.Name, s.Dependencies.ToArray(), payloads[s.Name]);
            // Bundle names contain folders, as in "ui/main.ab", and writing the file needs its
            // parent folder to exist.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file);
            // The hash is taken from the last 16 bytes of the finished file, which are the 128
            // bits a Hash128 holds.
            built.Add(new BuiltBundle(s.Name, path, Hash128.FromBytes(file.AsSpan(file.Length - 16)), file.Length, closure[s.Name]));
        }

        var manifests = new List<string>();
        foreach (var group in Groups)
        {
            var members = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var b in built.Where(b => b.Name.StartsWith(group + "/", StringComparison.Ordinal)))
            {
                members.Add(b.Name);
                // Dependencies join the group's manifest even when they live in another top
                // folder, so every name in one of its dependency lists also has an entry of its
                // own with a hash.
                members.UnionWith(b.AllDependencies);
            }
            var byName = built.ToDictionary(b => b.Name);
            // Manifest names carry the platform, "desktop" and "ui/main.ab" giving
            // "desktop/ui/main.ab", whereas the name stored inside a bundle file and in asset
            // references has no prefix.
            var manifest = new AssetBundleManifest(members.Select(m =>
                (Prefixed(platform, m), byName[m].Hash, byName[m].AllDependencies.Select(d => Prefixed(platform, d)).ToArray())));
            var name = group + ManifestSuffix;
            var bytes = BundleFile.Write(name, [], [new BundleEntry(BundleAssetKind.Manifest, AssetBundleManifest.AssetName, System.Text.Encoding.UTF8.GetBytes(manifest.ToJson()))]);
            var path = Path.Combine(platformDir, name);
            File.WriteAllBytes(path, bytes);
            manifests.Add(path);
        }

        // Kept bundles are in built too, so a partial build does not delete them. The manifests
        // escape the sweep because their names do not end in ".ab". Full paths on both sides make
        // the comparison independent of how the folders were given.
        var expected = new HashSet<string>(built.Select(b => Path.GetFullPath(b.Path)));
        foreach (var stale in Directory.EnumerateFiles(platformDir, "*.ab", SearchOption.AllDirectories))
        {
            if (expected.Contains(Path.GetFullPath(stale))) continue;
            File.Delete(stale);
            warnings.Add($"removed {Path.GetRelativePath(outRoot, stale)}, which no longer has a source folder");
        }
        return new Result(built, manifests, warnings);
    }

    private static string Prefixed(string platform, string bundle) => platform + "/" + bundle;

    /// <summary>A bundle built before, or null when there is none or it does not read (it is built again).</summary>
    private static BundleFile.Contents? ReadBuilt(string path)
    {
        // A missing file or folder also arrives here as an IOException, so a bundle that was never
        // built takes the same route as a damaged one.
        try
        {
            return BundleFile.Read(File.ReadAllBytes(path), path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The bundle a file of the source folder belongs to ("ui/main/Main.object.json" → "ui/main.ab"), or null for a file directly in it.</summary>
    public static string? BundleOf(string relativePath)
    {
        // Replacing backslashes keeps the length, so the index found in the copy is valid in the
        // original: "UI\Main\a.png" gives "ui/main.ab".
        int slash = relativePath.Replace('\\', '/').LastIndexOf('/');
        return slash < 0 ? null : relativePath[..slash].Replace('\\', '/').ToLowerInvariant() + AppExt;
    }

    private static SortedDictionary<string, Source> Collect(string sourceRoot)
    {
        var sources = new SortedDictionary<string, Source>(StringComparer.Ordinal);
        // Sorting fixes the order in which files are checked, so the same folder reports the same
        // file first when several are wrong.
        foreach (var file in Directory.EnumerateFiles(sourceRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(sourceRoot, file).Replace('\\', '/');
            // Skips a file when any part of its path starts with a dot. This comes before the
            // bundle name check, so a hidden file directly in the source folder does not stop the
            // build.
            if (rel.Split('/').Any(p => p.StartsWith('.'))) continue;
            int slash = rel.LastIndexOf('/');
            if (BundleOf(rel) is not { } bundleName) throw new BundleBuildException($"{file} is directly in the bundle source folder; put it in the folder of the bundle it belongs to.");
            if (!BundlePath.IsSafeRelative(bundleName)) throw new BundleBuildException($"The folder of {file} does not make a valid bundle name.");
            if (!sources.TryGetValue(bundleName, out var source)) sources[bundleName] = source = new Source(bundleName);
            var (kind, asset) = Classify(rel[(slash + 1)..]);
            if (!BundleFile.IsAssetName(asset)) throw new BundleBuildException($"{file}: '{asset}' is not a valid asset name (no ':' allowed).");
            // Asset names must be unique across kinds, because loading looks them up by name
            // alone: "star.png" and "star.txt" in one folder both become "star" and clash. The
            // comparison respects case.
            if (source.Files.Any(f => f.Asset == asset))
                throw new BundleBuildException($"{file}: the bundle {bundleName} already has an asset named '{asset}'; rename one of them.");
            source.Files.Add((kind, asset, file));
        }
        return sources;
    }

    private const string AppExt = ".ab";

    private static (BundleAssetKind, string) Classify(string fileName)
    {
        static string Strip(string n, string ending) => n[..^ending.Length];
        // The two double endings must be tested before the plain extension, or "Main.object.json"
        // would become a text named "Main.object" instead of a template named "Main".
        if (fileName.EndsWith(".object.json", StringComparison.OrdinalIgnoreCase)) return (BundleAssetKind.Template, Strip(fileName, ".object.json"));
        if (fileName.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase)) return (BundleAssetKind.Scene, Strip(fileName, ".scene.json"));
        var ext = Path.GetExtension(fileName).ToLowerInvariant();
        var bare = Path.GetFileNameWithoutExtension(fileName);
        return ext switch
        {
            ".png" => (BundleAssetKind.Texture, bare),
            ".txt" or ".json" => (BundleAssetKind.Text, bare),
            _ => (BundleAssetKind.Binary, bare),
        };
    }

    private static List<BundleEntry> Prepare(Source source, SortedDictionary<string, Source> all)
    {
        var entries = new List<BundleEntry>();
        // Entries are stored in ordinal order of asset name, whatever their kind or file ending.
        foreach (var (kind, asset, file) in source.Files.OrderBy(f => f.Asset, StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            // Compares the first four bytes of the PNG signature; a shorter file fails as well.
            if (kind == BundleAssetKind.Texture && !bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']))
                throw new BundleBuildException($"{file} is not a PNG image.");
            if (kind is BundleAssetKind.Template or BundleAssetKind.Scene)
                bytes = PrepareDocument(kind, bytes, file, source, all);
            entries.Add(new BundleEntry(kind, asset, bytes));
        }
        return entries;
    }

    /// <summary>
    /// Returns the document written anew rather than the source bytes. Comments and trailing
    /// commas, accepted in the source, disappear on the way, which matters because the loader
    /// parses a template with default options that reject both.
    /// </summary>
    private static byte[] PrepareDocument(BundleAssetKind kind, byte[] bytes, string file, Source source, SortedDictionary<string, Source> all)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new BundleBuildException($"{file} is not valid JSON: {e.Message}");
        }
        if (root is not JsonObject doc || doc["objects"] is not JsonArray objects)
            throw new BundleBuildException($"{file} needs an \"objects\" array, as in a scene file.");
        if (kind == BundleAssetKind.Template)
        {
            if (objects.Count != 1 || objects[0] is not JsonObject templateRoot)
                throw new BundleBuildException($"{file}: a template holds exactly one root object in \"objects\".");
            // Must be read before the next line overwrites the flag. Only an explicit false counts
            // as inactive; a missing flag gives true. AssetBundle restores the value when it
            // builds the template.
            doc[TemplateActiveProperty] = templateRoot["active"]?.GetValueKind() != JsonValueKind.False;
            templateRoot["active"] = false;
        }
        QualifyReferences(doc, file, source, all);
        return JsonSerializer.SerializeToUtf8Bytes(doc);
    }

    /// <summary>
    /// Changes the tree in place. At any depth, an object whose "asset" property is a string is
    /// treated as a reference; an "asset" of another type is left alone and searched like other
    /// children.
    /// </summary>
    private static void QualifyReferences(JsonNode node, string file, Source source, SortedDictionary<string, Source> all)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj["asset"] is JsonValue v && v.TryGetValue<string>(out var reference))
                    obj["asset"] = Qualify(reference, file, source, all);
                foreach (var (_, child) in obj.ToArray())
                    if (child is not null) QualifyReferences(child, file, source, all);
                break;
            case JsonArray arr:
                foreach (var child in arr)
                    if (child is not null) QualifyReferences(child, file, source, all);
                break;
        }
    }

    /// <summary>
    /// Gives a reference its full form and checks that its target exists. Inside ui/main.ab, "star"
    /// becomes "ui/main.ab:star" and "UI/Common:star" becomes "ui/common.ab:star"; the bundle part
    /// ignores case, the asset part does not.
    /// </summary>
    private static string Qualify(string reference, string file, Source source, SortedDictionary<string, Source> all)
    {
        // Splits at the last colon, the same rule BundleAssetResolver applies at run time; asset
        // names hold no colon, so the part after it is the whole name.
        int colon = reference.LastIndexOf(':');
        string bundle, asset;
        if (colon < 0)
        {
            bundle = source.Name;
            asset = reference;
        }
        else
        {
            bundle = reference[..colon].ToLowerInvariant();
            if (!bundle.EndsWith(AppExt, StringComparison.Ordinal)) bundle += AppExt;
            asset = reference[(colon + 1)..];
        }
        if (!all.TryGetValue(bundle, out var target))
            throw new BundleBuildException($"{file} refers to '{reference}', but there is no bundle {bundle}.");
        // Checked against the source files, not built ones, so a target counts even if its bundle
        // is written later. Scenes are excluded because LoadAsset does not return them.
        if (!target.Files.Any(f => f.Asset == asset && f.Kind != BundleAssetKind.Scene))
            throw new BundleBuildException($"{file} refers to '{reference}', but the bundle {bundle} has no asset '{asset}'.");
        // A reference within the bundle is no dependency; recording it would make the closure
        // report the bundle as a cycle with itself.
        if (bundle != source.Name) source.Dependencies.Add(bundle);
        return bundle + ":" + asset;
    }

    /// <summary>All dependencies of every bundle, each listed after its own dependencies; fails on a cycle.</summary>
    private static Dictionary<string, string[]> DependencyClosure(SortedDictionary<string, Source> sources)
    {
        var result = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var name in sources.Keys)
        {
            // Each bundle gets its own depth-first walk. If main needs common and fonts, and
            // common needs fonts, the walk yields fonts, common, main; removing main leaves fonts,
            // common, which is a valid load order.
            var order = new List<string>();
            var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: on the path, true: done
            Visit(name, name);
            order.Remove(name);
            result[name] = order.ToArray();

            void Visit(string n, string from)
            {
                if (state.TryGetValue(n, out var done))
                {
                    // Meeting a bundle that is still on the path closes a cycle; a finished one is
                    // merely shared by two others and is listed once.
                    if (!done) throw new BundleBuildException($"The bundles {from} and {n} depend on each other in a cycle; move the shared assets into a bundle of their own.");
                    return;
                }
                state[n] = false;
                foreach (var d in sources[n].Dependencies) Visit(d, n);
                state[n] = true;
                // Added only after its dependencies have been visited, which is what puts them
                // ahead of it in the list.
                order.Add(n);
            }
        }
        return result;
    }
}
