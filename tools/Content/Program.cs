/*
 * Starts the content command line: the first argument picks a verb, the rest go to that verb's
 * Run, and the number it returns becomes the process exit code. Verbs signal a failure the user
 * can fix by throwing ContentException, which is turned here into one message on standard error
 * and exit code 1. File system errors take the same path, while other exception types leave the
 * process with their stack trace.
 */
using Content;

// The content tool: builds the player's shipped data from a game folder.
return ContentTool.Run(args);

namespace Content
{
    internal static class ContentTool
    {
        /// <summary>
        /// Verbs and KeyNote are constants, so they have their values here although declared
        /// further down; as static readonly fields they would still be null when this initializer
        /// runs.
        /// </summary>
        private static readonly string Usage = string.Join("\n", Verbs, PublishCommand.Usage, ArtCommand.Usage, KeyNote);

        private const string Verbs = """
            usage: content <verb> [options]
              new     DIR
                      write a minimal game that runs at once into the new or empty folder DIR
              build   --game DIR --out DIR [--key PEM] [--public-key-out FILE]
                      sign every .lua as .lu, copy scenes and assets, write the shipped records
              package --game DIR --out OUT [--key PEM] [--runtime linux-x64|win-x64]
                      a self-contained player with the game's data in OUT/data (run from the working copy)
              keys    [--key PEM] [--public-key-out FILE]
                      create the local development signing key if missing; print nothing secret
              bundles GAMEDIR OUTDIR [--platform NAME]
                      build the bundles of GAMEDIR/bundles and their group manifests into OUTDIR/NAME
              proto   [-I DIR]... OUT.pb FILE.proto...
                      compile .proto files into a descriptor set that scripts load with pb.load
            """;

        private const string KeyNote = """
            The signing key is --key, else the file named by SCRIPT_SIGNING_KEY, else the local
            development key in .keys/ of the working copy (created on first use, never committed).
            """;

        public static int Run(string[] args)
        {
            if (args.Length == 0 || args[0] is "-h" or "--help")
            {
                Console.WriteLine(Usage);
                // A bare call counts as misuse and returns 2, so a script can tell it from a
                // requested help text (0) and from a failed verb (1).
                return args.Length == 0 ? 2 : 0;
            }
            try
            {
                // The length check above guarantees a first element, so a lone verb gives an empty
                // array: "build --game g" passes on "--game", "g".
                var rest = args[1..];
                // Matching is exact and case-sensitive, so "Build" falls through to the unknown
                // verb arm.
                return args[0] switch
                {
                    "new" => NewCommand.Run(rest),
                    "build" => BuildCommand.Run(rest),
                    "keys" => KeysCommand.Run(rest),
                    "package" => PackageCommand.Run(rest),
                    "proto" => ProtoCommand.Run(rest),
                    "bundles" => BundlesCommand.Run(rest),
                    "publish" => PublishCommand.Run(rest),
                    "art" => ArtCommand.Run(rest),
                    _ => Fail($"unknown verb '{args[0]}'.\n{Usage}"),
                };
            }
            catch (ContentException e)
            {
                return Fail(e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder or file the command needs is missing or closed to this user: the system says which.
                return Fail(e.Message);
            }
        }

        /// <summary>
        /// Returns the exit code rather than void, so it can stand as a switch arm and in a return.
        /// </summary>
        private static int Fail(string message)
        {
            Console.Error.WriteLine("content: " + message);
            return 1;
        }
    }

    /// <summary>A failure the user can fix; reported without a stack trace.</summary>
    internal sealed class ContentException(string message) : Exception(message);
}
