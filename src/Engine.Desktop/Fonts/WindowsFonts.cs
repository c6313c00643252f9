using Engine.UI;
using HarfBuzzSharp;

namespace Engine.Desktop;

/// <summary>
/// Finds the fonts of a Windows system for each writing system, in the system's Fonts folder and in the folder that
/// fonts installed for one user go to: the writing system's usual Windows family by its file name first, else the
/// first font file there that has the writing system's letters.
/// </summary>
internal static class WindowsFonts
{
    /// <summary>The family Windows draws the writing system with, its file names (newest Windows first), letters it must have.</summary>
    private sealed record Family(string Name, string[] Files, string Letters);

    private static readonly Dictionary<TextScript, Family> Families = new()
    {
        [TextScript.Latin] = new("Segoe UI", ["segoeui.ttf"], "AЖΩ"),
        [TextScript.Han] = new("Microsoft YaHei", ["msyh.ttc", "msyh.ttf"], "中文"),
        [TextScript.Kana] = new("Yu Gothic", ["YuGothR.ttc"], "あア"),
        [TextScript.Hangul] = new("Malgun Gothic", ["malgun.ttf"], "한"),
        [TextScript.Thai] = new("Leelawadee UI", ["LeelawUI.ttf"], "ก"),
        [TextScript.Arabic] = new("Segoe UI", ["segoeui.ttf"], "ب"),
        [TextScript.Devanagari] = new("Nirmala UI", ["Nirmala.ttc", "Nirmala.ttf"], "क"),
    };

    private static readonly string[] FontFiles = ["*.ttf", "*.ttc", "*.otf"];

    /// <summary>The Windows family that draws the writing system.</summary>
    public static string FamilyFor(TextScript script) => Families[script].Name;

    /// <summary>The face for the writing system, or null when neither folder has one.</summary>
    public static FontFile? Find(TextScript script)
    {
        var family = Families[script];
        var folders = Folders();
        foreach (var folder in folders)
        foreach (var file in family.Files)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path)) return new FontFile(path, 0);
        }
        foreach (var folder in folders)
        foreach (var path in FontFiles.SelectMany(pattern => Directory.EnumerateFiles(folder, pattern)).Order(StringComparer.OrdinalIgnoreCase))
            if (HasLetters(path, family.Letters)) return new FontFile(path, 0);
        return null;
    }

    /// <summary>%WINDIR%\Fonts, then %LOCALAPPDATA%\Microsoft\Windows\Fonts, those that exist.</summary>
    private static List<string> Folders() =>
        new[]
        {
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"),
        }.Where(f => f.Length > 0 && Directory.Exists(f)).ToList();

    /// <summary>True when the font file's first face maps every one of the letters to a glyph.</summary>
    private static bool HasLetters(string path, string letters)
    {
        using var blob = Blob.FromFile(path);
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        foreach (var rune in letters.EnumerateRunes())
            if (!font.TryGetGlyph(rune.Value, out _)) return false;
        return true;
    }
}
