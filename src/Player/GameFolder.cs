using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Content;
using Engine;

namespace Player;

/// <summary>
/// A game's source folder run directly: checked for what a boot needs, then built with the content tool's
/// build into a cache folder, signed with the key whose public half the player verifies with.
/// </summary>
internal sealed class GameFolder
{
    public static readonly string EntryScript = "lua/" + CsMain.EntryModule.Replace('.', '/') + ".lua";
    public static readonly string[] StartScenes = ["scenes/launch.scene.json", "scenes/update.scene.json"];

    public string Root { get; }
    public string Output { get; }

    private GameFolder(string root, string output)
    {
        Root = root;
        Output = output;
    }

    /// <summary>The folder checked; throws <see cref="GameFolderException"/> saying what is missing.</summary>
    public static GameFolder Open(string dir)
    {
        var root = Path.GetFullPath(dir);
        if (!Directory.Exists(root)) throw new GameFolderException($"the game folder {root} does not exist.");
        if (!Directory.Exists(Path.Combine(root, "lua")))
            throw new GameFolderException($"{root} is not a game folder: it has no lua/ folder of scripts (and no {EntryScript}).");
        if (!File.Exists(Path.Combine(root, EntryScript)))
            throw new GameFolderException($"{root} has no entry script: create {EntryScript}, which the shell requires when the game starts.");
        foreach (var scene in StartScenes)
            if (!File.Exists(Path.Combine(root, scene)))
                throw new GameFolderException($"{root} has no {scene}: the shell boots the game from the start-up scenes {string.Join(" and ", StartScenes)}.");
        return new GameFolder(root, CacheFolder(root));
    }

    /// <summary>
    /// Builds the whole folder into <see cref="Output"/>, replacing the last build only once this one is complete;
    /// throws <see cref="GameFolderException"/> when it does not build.
    /// </summary>
    public void Build()
    {
        var next = Output + ".next";
        try
        {
            using var rsa = LoadKey();
            BuildCommand.Build(Root, next, rsa);
            if (Directory.Exists(Output)) Directory.Delete(Output, recursive: true);
            Directory.Move(next, Output);
        }
        catch (ContentException e)
        {
            throw new GameFolderException(e.Message);
        }
        catch (IOException e)
        {
            throw new GameFolderException($"the game folder did not build: {e.Message}");
        }
    }

    /// <summary>
    /// Builds what a change needs: when only bundle sources changed and a build exists, just their bundles and the
    /// manifests, in place; otherwise the whole folder (<see cref="Build()"/>).
    /// </summary>
    public void Build(IReadOnlyList<string> changed)
    {
        const string bundles = "bundles/";
        if (!Directory.Exists(Output) || !changed.All(p => p.StartsWith(bundles, StringComparison.Ordinal)))
        {
            Build();
            return;
        }
        var only = changed.Select(p => Engine.BundleBuilder.BundleOf(p[bundles.Length..])).OfType<string>().ToHashSet(StringComparer.Ordinal);
        try
        {
            BuildCommand.RebuildBundles(Root, Output, only);
        }
        catch (ContentException e)
        {
            throw new GameFolderException(e.Message);
        }
        catch (IOException e)
        {
            throw new GameFolderException($"the game's bundles did not build: {e.Message}");
        }
    }

    private static RSA LoadKey()
    {
        var path = Environment.GetEnvironmentVariable(SigningKey.EnvironmentVariable);
        if (string.IsNullOrEmpty(path)) path = Metadata("DevelopmentSigningKey");
        if (string.IsNullOrEmpty(path))
            throw new GameFolderException($"this player was built with a release key; set {SigningKey.EnvironmentVariable} to that key to run a game folder.");
        var rsa = SigningKey.Load(path);
        if (Scripting.SignedScriptLoader.ExportPublicKeyBlob(rsa) != BuildSettings.ScriptPublicKey)
        {
            rsa.Dispose();
            throw new GameFolderException($"the signing key {path} is not the one this player was built with; rebuild the player (dotnet build src/Player).");
        }
        return rsa;
    }

    /// <summary>$XDG_CACHE_HOME/luashell/build/NAME-HASH: one cache per game folder.</summary>
    private static string CacheFolder(string root)
    {
        string baseDir;
        try
        {
            baseDir = OperatingSystem.IsWindows()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
                : DataFolder.UserFolder("XDG_CACHE_HOME", ".cache", Environment.GetEnvironmentVariable, Directory.Exists);
        }
        catch (DataFolderException e)
        {
            throw new GameFolderException("no folder for the game's build: " + e.Message);
        }
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(root)))[..12];
        return Path.Combine(baseDir, "luashell", "build", Path.GetFileName(root) + "-" + hash);
    }

    private static string? Metadata(string key) =>
        Assembly.GetEntryAssembly()?.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;
}

/// <summary>A game folder that cannot run, with what to do about it.</summary>
internal sealed class GameFolderException(string message) : Exception(message);
