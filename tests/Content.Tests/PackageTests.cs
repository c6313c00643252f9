/*
 * Checks the content tool's package command: a good package starts through its own program, with
 * the signing key in none of its files, and bad options are refused before an output folder
 * exists. Both tests make a fresh game first and keep game, key and package side by side in one
 * temporary folder.
 */
using System.Security.Cryptography;

namespace Content.Tests;

public sealed class PackageTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void The_linux_package_runs_the_game_from_outside_the_repository_and_holds_no_private_key()
    {
        var game = _tmp["hello"];
        Assert.Equal(0, Tools.Content("new", game).Exit);
        using var rsa = RSA.Create(1024);
        var pem = rsa.ExportPkcs8PrivateKeyPem();
        // The key lies beside the package folder, not in it, so the search below cannot meet the
        // test's own copy.
        var key = _tmp["release.pem"];
        File.WriteAllText(key, pem);
        var package = _tmp["package"];

        var made = Tools.Content("package", "--game", game, "--out", package, "--key", key, "--runtime", "linux-x64");

        Assert.True(made.Exit == 0, made.Output + made.Errors);
        // A precondition of the test: inside the repository the player might find files there that
        // the package lacks.
        Assert.False(package.StartsWith(Tools.RepoRoot, StringComparison.Ordinal));
        // Index 0 is the BEGIN line, so index 1 is the first line of key data. Being plain ASCII,
        // it would still be found in a binary file read as text.
        var body = pem.Split('\n')[1]; // a line of the key's Base64
        foreach (var file in Directory.EnumerateFiles(package, "*", SearchOption.AllDirectories))
            Assert.False(File.ReadAllText(file).Contains(body, StringComparison.Ordinal), $"{file} holds the signing key");
        Assert.False(Directory.Exists(Path.Combine(package, ".keys")));

        // The package's own program, no dotnet host; the scripts it loads are signed with the release key.
        var log = Tools.RunPlayerUntil("Hello from hello", TimeSpan.FromSeconds(60),
            Path.Combine(package, "Player"), "--log-level", "debug", "--headless", "--data-dir", _tmp["data"]);
        Assert.Contains("hello: Hello from hello", log);
        Assert.DoesNotContain("invalid signature", log);
    }

    [Theory]
    [InlineData("--runtime", "osx-arm64", "is not supported")]
    [InlineData("--game", "/nonexistent-game", "is not a game folder")]
    public void Bad_input_is_refused_before_anything_is_built(string option, string value, string message)
    {
        var game = _tmp["hello"];
        Assert.Equal(0, Tools.Content("new", game).Exit);
        // The last entry overwrites or adds: "--game" replaces the good game folder, while
        // "--runtime" joins the two valid options.
        var args = new Dictionary<string, string> { ["--game"] = game, ["--out"] = _tmp["package"], [option] = value };

        var made = Tools.Content(["package", .. args.SelectMany(kv => new[] { kv.Key, kv.Value })]);

        Assert.Equal(1, made.Exit);
        Assert.Contains(message, made.Errors);
        Assert.False(Directory.Exists(_tmp["package"]));
    }
}
