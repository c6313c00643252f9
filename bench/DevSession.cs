using System.Security.Cryptography;
using Engine;
using Player;
using Scripting;

namespace Bench;

/// <summary>
/// A game folder run in this process as <c>--game DIR --headless</c> runs it: built with a signing key of its own into a
/// build cache under the benchmark's folder, then booted into a player session. Dispose ends the session and its run
/// and puts the environment back.
/// </summary>
internal sealed class DevSession : IDisposable
{
    private readonly string? _oldCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
    private readonly string? _oldKey = Environment.GetEnvironmentVariable("SCRIPT_SIGNING_KEY");

    /// <summary>Builds and boots the game folder <paramref name="game"/>; its cache, key and data go under <paramref name="root"/>.</summary>
    public DevSession(string root, string game)
    {
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(root, "cache"));
        using (var key = RSA.Create(1024))
        {
            var pem = Path.Combine(root, "key.pem");
            File.WriteAllText(pem, key.ExportRSAPrivateKeyPem());
            Environment.SetEnvironmentVariable("SCRIPT_SIGNING_KEY", pem);
            BuildSettings.ScriptPublicKey = SignedScriptLoader.ExportPublicKeyBlob(key);
        }
        Game = GameFolder.Open(game);
        Game.Build();
        Player = new PlayerSession(new PlayerOptions { Headless = true, Dev = true, GameDir = game }, Game, Game.Output, Path.Combine(root, "data"));
        if (!Player.Boot()) throw new InvalidOperationException("the game did not boot");
    }

    public GameFolder Game { get; }

    public PlayerSession Player { get; }

    public void Dispose()
    {
        Player.Dispose();
        RunContext.Current.End();
        World.Reset();
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", _oldCache);
        Environment.SetEnvironmentVariable("SCRIPT_SIGNING_KEY", _oldKey);
    }
}
