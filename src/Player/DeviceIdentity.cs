using System.Security.Cryptography;
using System.Text;

namespace Player;

/// <summary>
/// A stable identifier of this machine and user, in the 36-character upper-case GUID form:
/// derived from the system's machine id, or made once and kept in the writable data folder.
/// </summary>
internal static class DeviceIdentity
{
    public static string Read(string dataDir)
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            if (!File.Exists(path)) continue;
            var id = File.ReadAllText(path).Trim();
            if (id.Length > 0) return Format(MD5.HashData(Encoding.UTF8.GetBytes(id + "|" + Environment.UserName)));
        }
        var kept = Path.Combine(dataDir, ".device-id");
        if (File.Exists(kept) && Guid.TryParse(File.ReadAllText(kept).Trim(), out var g)) return g.ToString("D").ToUpperInvariant();
        var made = Guid.NewGuid().ToString("D").ToUpperInvariant();
        File.WriteAllText(kept, made);
        return made;
    }

    private static string Format(byte[] sixteen) => new Guid(sixteen).ToString("D").ToUpperInvariant();
}
