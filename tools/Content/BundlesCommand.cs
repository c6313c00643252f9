/*
 * Builds a game's bundles for one platform and prints what BundleBuilder reports. Run sorts the
 * arguments into two folders and a platform name, passes them to the builder, then writes warnings
 * to standard error and bundles to standard output. Failures it expects end in Fail, which gives
 * exit code 1.
 */
using Engine;

namespace Content;

/// <summary>
/// <c>content bundles &lt;gameDir&gt; &lt;outDir&gt; [--platform NAME]</c>: builds the bundles of gameDir/bundles
/// into outDir/&lt;platform&gt;/ with the manifests scene_mf, ui_mf and role_mf (platform "desktop" by default).
/// </summary>
internal static class BundlesCommand
{
    /// <summary>
    /// BuildCommand passes this name too, so changing it also moves the bundles of a full build.
    /// </summary>
    public const string DefaultPlatform = "desktop";

    private const string Usage = "usage: content bundles <gameDir> <outDir> [--platform NAME]";

    public static int Run(string[] args)
    {
        var positional = new List<string>();
        var platform = DefaultPlatform;
        for (int i = 0; i < args.Length; i++)
        {
            // The last --platform wins. One with no value after it fails the length test and falls
            // through to the next branch, which reports it as an unknown option.
            if (args[i] == "--platform" && i + 1 < args.Length) platform = args[++i];
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) return Fail($"unknown option '{args[i]}'.\n{Usage}");
            else positional.Add(args[i]);
        }
        if (positional.Count != 2) return Fail(Usage);
        var source = Path.Combine(positional[0], "bundles");
        try
        {
            var result = BundleBuilder.Build(source, positional[1], platform);
            foreach (var w in result.Warnings) Console.Error.WriteLine("content bundles: warning: " + w);
            foreach (var b in result.Bundles)
                Console.WriteLine($"{platform}/{b.Name}  {b.Size} bytes  {b.Hash}  deps: {(b.AllDependencies.Length == 0 ? "-" : string.Join(", ", b.AllDependencies))}");
            Console.WriteLine($"{result.Bundles.Count} bundles and {result.Manifests.Count} manifests in {Path.Combine(positional[1], platform)}");
            return 0;
        }
        catch (Exception e) when (e is BundleBuildException or IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("content bundles: " + message);
        return 1;
    }
}
