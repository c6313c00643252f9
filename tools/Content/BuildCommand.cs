using System.Security.Cryptography;
using System.Text;

namespace Content;

/// <summary>
/// Turns a game folder into the player's shipped data folder: every lua/**.lua becomes a signed
/// .lu at its module path, bundles/ builds into the platform folder with its group manifests,
/// proto/*.proto compile into one descriptor set "proto/game.pb", and every
/// other file outside lua/, proto/ and bundles/ is copied as it is, except the top level's README.md and scripting-api.lua, and the
/// game's identity is written as <see cref="GameIdentity.FileName"/>. A script that does not compile, a scene or bundle object
/// that names an unknown component type, or a start-up configuration without a usable <c>_GAME_ID</c>, fails the build.
/// Does nothing when the output is already up to date with the game folder and the key.
/// </summary>
internal static class BuildCommand
{
    private const string StampFile = ".content-stamp";
    private static readonly string[] NotCopied = ["lua", "proto", "bundles"];

    /// <summary>Files of the game folder's top level that serve its makers, not the player.</summary>
    private static readonly string[] MakersFiles = ["README.md", "scripting-api.lua"];

    public static int Run(string[] args)
    {
        var o = new Options(args, "game", "out", "key", "public-key-out");
        var game = Path.GetFullPath(o.Require("game"));
        var output = Path.GetFullPath(o.Require("out"));
        RequireGameFolder(game);

        using var rsa = SigningKey.Load(o.Get("key"));
        var publicKey = Scripting.SignedScriptLoader.ExportPublicKeyBlob(rsa);
        if (o.Get("public-key-out") is { } pubOut) KeysCommand.WriteIfChanged(pubOut, publicKey);

        var stamp = Fingerprint(game, publicKey);
        var stampPath = Path.Combine(output, StampFile);
        if (File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp)
        {
            Console.WriteLine($"content: {output} is up to date");
            return 0;
        }

        var build = Build(game, output, rsa);
        File.WriteAllText(stampPath, stamp);
        Console.WriteLine($"content: built {output}: {build.Scripts} scripts signed, {build.Files} files copied");
        return 0;
    }

    public readonly record struct Result(int Scripts, int Files);

    public static Result Build(string game, string output, RSA rsa)
    {
        // Checked before the output is touched, so a failed build leaves the last good one.
        RequireGameFolder(game);
        if (GameChecks.Run(game) is { Count: > 0 } problems)
            throw new ContentException($"{game} did not build:\n" + string.Join("\n", problems) + "\nFix these and build again.");
        GameIdentity identity;
        try
        {
            identity = GameIdentity.FromGameFolder(game);
        }
        catch (ContentException e)
        {
            throw new ContentException($"{game} did not build:\n{e.Message}\nFix this and build again.");
        }
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        Directory.CreateDirectory(output);
        int scripts = 0, files = 0;
        var lua = Path.Combine(game, "lua");
        foreach (var src in Directory.EnumerateFiles(lua, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(lua, src).Replace('\\', '/');
            var dest = Path.Combine(output, rel[..^".lua".Length] + ".lu");
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.WriteAllBytes(dest, SigningKey.Sign(rsa, File.ReadAllBytes(src)));
            scripts++;
        }
        foreach (var src in Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(game, src).Replace('\\', '/');
            if (NotCopied.Contains(rel.Split('/')[0]) || MakersFiles.Contains(rel)) continue;
            var dest = Path.Combine(output, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(src, dest, overwrite: true);
            files++;
        }
        BuildBundles(game, output, only: null);

        var protoDir = Path.Combine(game, "proto");
        if (Directory.Exists(protoDir))
        {
            var protos = Directory.EnumerateFiles(protoDir, "*.proto", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
            if (protos.Length > 0 && ProtoCommand.Run(["-I", protoDir, Path.Combine(output, "proto", "game.pb"), .. protos]) != 0)
                throw new ContentException($"the .proto files in {protoDir} did not compile.");
        }
        // The shipped data describes itself as resource version 1, so a fresh install downloads only what changed.
        PublishLayout.WriteShippedRecords(output, version: 1, minVersion: "0.0.0");
        identity.Write(output);
        return new Result(scripts, files);
    }

    private static void RequireGameFolder(string game)
    {
        if (!Directory.Exists(game)) throw new ContentException($"the game folder {game} does not exist (content new DIR writes one).");
        if (!Directory.Exists(Path.Combine(game, "lua"))) throw new ContentException($"{game} is not a game folder: it has no lua/ folder.");
    }

    /// <summary>
    /// Builds a built game's bundles again after a change to their sources only: with <paramref name="only"/>,
    /// just those bundles and the manifests.
    /// </summary>
    public static void RebuildBundles(string game, string output, IReadOnlySet<string> only)
    {
        if (GameChecks.Run(game) is { Count: > 0 } problems)
            throw new ContentException($"{game} did not build:\n" + string.Join("\n", problems) + "\nFix these and build again.");
        BuildBundles(game, output, only);
    }

    private static void BuildBundles(string game, string output, IReadOnlySet<string>? only)
    {
        var bundleDir = Path.Combine(game, "bundles");
        if (!Directory.Exists(bundleDir)) return;
        try
        {
            var bundles = Engine.BundleBuilder.Build(bundleDir, output, BundlesCommand.DefaultPlatform, only);
            foreach (var w in bundles.Warnings) Console.Error.WriteLine("content: warning: " + w);
        }
        catch (Engine.BundleBuildException e)
        {
            throw new ContentException($"the bundles in {bundleDir} did not build: {e.Message}");
        }
    }

    /// <summary>Names, sizes and times of every input file, and the public key.</summary>
    private static string Fingerprint(string game, string publicKey)
    {
        var sb = new StringBuilder(publicKey).Append('\n');
        sb.Append(typeof(BuildCommand).Assembly.ManifestModule.ModuleVersionId).Append('\n');
        foreach (var f in Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(f);
            sb.Append(Path.GetRelativePath(game, f)).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
