using Scripting;

namespace HotUpdate;

/// <summary>
/// Verifies a downloaded script file with the key and the check the boot loads scripts with, so
/// that a script which would stop every later boot is not stored.
/// </summary>
public sealed class ScriptSignatureCheck
{
    private CustomLoader? _verify;
    private string _key = "";
    private byte[] _candidate = [];

    /// <summary>Script files are the ones the boot's loader verifies.</summary>
    public static bool IsScript(string storedName) => storedName.EndsWith(".lu", StringComparison.Ordinal);

    /// <summary>True when the file carries a valid signature; otherwise logs why and yields false.</summary>
    public bool IsValid(string storedName, ReadOnlySpan<byte> file)
    {
        try
        {
            if (_verify is null || _key != CsMain.pk)
            {
                _key = CsMain.pk;
                _verify = SignedScriptLoader.Create(_key, (ref string _) => _candidate);
            }
            _candidate = file.ToArray();
            var name = storedName;
            _verify(ref name);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or ScriptNotFoundException or ArgumentException)
        {
            XDebug.LogError("The downloaded script " + storedName + " is refused: " + e.Message);
            return false;
        }
        finally
        {
            _candidate = [];
        }
    }
}
