/*
 * Turns command-line arguments into one run of the proto compiler and returns an exit code: 0 when
 * the set is written, 1 through Fail otherwise. Run first sorts the arguments into import folders
 * and positional paths, then registers the import folders, adds the named files, and processes
 * them together. The output file is opened only after the error check, so a failed compile leaves
 * an earlier output as it was.
 */
using Google.Protobuf.Reflection;

namespace Content;

/// <summary>
/// <c>content proto [-I DIR]... OUT.pb FILE.proto...</c>: compiles .proto files into a serialized
/// FileDescriptorSet (imports included) that scripts load with <c>pb.load</c> or <c>pb.loadfile</c>.
/// </summary>
internal static class ProtoCommand
{
    public const string Usage = """
        proto   [-I DIR]... OUT.pb FILE.proto...
                compile .proto files (and what they import) into a descriptor set for pb.load;
                imports are searched in each -I DIR, else in the folder of each file
        """;

    public static int Run(string[] args)
    {
        var importPaths = new List<string>();
        var positional = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "-I" or "--proto_path")
            {
                // The increment moves on to the option's value; if none is left, args[i - 1] is
                // still the option to name in the message.
                if (++i == args.Length)
                    return Fail($"{args[i - 1]} needs a folder");
                importPaths.Add(Path.GetFullPath(args[i]));
            }
            else if (args[i].StartsWith("-I", StringComparison.Ordinal) && args[i].Length > 2)
                importPaths.Add(Path.GetFullPath(args[i][2..]));
            else
                positional.Add(args[i]);
        }
        if (positional.Count < 2)
            return Fail("usage: content " + Usage.Trim());

        string output = positional[0];
        var set = new FileDescriptorSet();
        foreach (string path in importPaths)
            set.AddImportPath(path);
        foreach (string file in positional.Skip(1))
        {
            string full = Path.GetFullPath(file);
            if (!File.Exists(full))
                return Fail($"'{file}' does not exist");
            // The first -I folder that contains the file wins. The separator at the end keeps
            // /a/proto from matching /a/proto2/x.proto.
            string? root = importPaths.FirstOrDefault(p => full.StartsWith(p.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal));
            if (root == null)
            {
                root = Path.GetDirectoryName(full)!;
                set.AddImportPath(root);
            }
            // Imports name files relative to a root with forward slashes, so /p/a/b.proto under
            // root /p is added as a/b.proto.
            string name = Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');
            if (!set.Add(name, includeInOutput: true))
                return Fail($"'{file}' could not be read");
        }
        set.Process();
        var errors = set.GetErrors();
        // Warnings are printed too, but only entries with IsError stop the run.
        foreach (var error in errors)
            Console.Error.WriteLine(error.ToString());
        if (errors.Any(e => e.IsError))
            return Fail("the .proto files have errors; nothing was written");

        string? folder = Path.GetDirectoryName(Path.GetFullPath(output));
        if (folder != null)
            Directory.CreateDirectory(folder);
        using (var stream = File.Create(output))
            set.Serialize(FileDescriptorSet.Serializer, stream, true); // with the files they import
        Console.WriteLine($"wrote {output}: {set.Files.Count} file(s), {set.Files.Sum(f => f.MessageTypes.Count)} top-level message type(s)");
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("content proto: " + message);
        return 1;
    }
}
