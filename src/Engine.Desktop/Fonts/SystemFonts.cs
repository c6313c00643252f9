using System.ComponentModel;
using System.Diagnostics;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// Finds the fonts of this system for each writing system: on Windows in its Fonts folders (<see cref="WindowsFonts"/>);
/// elsewhere through fontconfig when it is there and the usual Debian font paths otherwise.
/// </summary>
internal static class SystemFonts
{
    /// <summary>
    /// Families and KnownPaths are both in order of preference: Best scores by position in the
    /// first, and Find takes the first existing path of the second.
    /// </summary>
    private sealed record Need(string Language, string[] Families, string Package, string[] KnownPaths);

    /// <summary>
    /// A script without an entry here makes Find and PackageFor throw KeyNotFoundException. The
    /// Latin entry asks for Russian coverage, so the fonts fontconfig lists for it have Cyrillic
    /// letters as well.
    /// </summary>
    private static readonly Dictionary<TextScript, Need> Needs = new()
    {
        [TextScript.Latin] = new("ru", ["DejaVu Sans", "Noto Sans"], "fonts-dejavu-core",
            ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"]),
        [TextScript.Han] = new("zh-cn", ["Noto Sans CJK SC", "Noto Sans SC"], "fonts-noto-cjk",
            ["/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"]),
        [TextScript.Kana] = new("ja", ["Noto Sans CJK JP", "Noto Sans JP"], "fonts-noto-cjk",
            ["/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"]),
        [TextScript.Hangul] = new("ko", ["Noto Sans CJK KR", "Noto Sans KR"], "fonts-noto-cjk",
            ["/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"]),
        [TextScript.Thai] = new("th", ["Noto Sans Thai"], "fonts-noto-core",
            ["/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf"]),
        [TextScript.Arabic] = new("ar", ["Noto Sans Arabic"], "fonts-noto-core",
            ["/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf"]),
        [TextScript.Devanagari] = new("hi", ["Noto Sans Devanagari"], "fonts-noto-core",
            ["/usr/share/fonts/truetype/noto/NotoSansDevanagari-Regular.ttf"]),
    };

    /// <summary>What to install for the writing system: a Windows font, or the Debian package whose fonts cover it.</summary>
    public static string InstallHint(TextScript script) =>
        OperatingSystem.IsWindows() ? "the Windows font " + WindowsFonts.FamilyFor(script) : "the Debian package " + Needs[script].Package;

    /// <summary>The best regular face for the writing system, or null when the system has none.</summary>
    public static FontFile? Find(TextScript script)
    {
        if (OperatingSystem.IsWindows()) return WindowsFonts.Find(script);
        var need = Needs[script];
        var listed = RunFontconfig("fc-list", "-f", "%{file}|%{index}|%{family}|%{style}\\n", $":lang={need.Language}");
        if (listed is not null)
        {
            var best = Best(listed, need.Families);
            if (best is not null) return best;
        }
        foreach (var path in need.KnownPaths)
            if (File.Exists(path)) return new FontFile(path, 0);
        return null;
    }

    /// <summary>A font by family name or file path, or null when nothing matches.</summary>
    public static FontFile? FindByName(string name)
    {
        if (File.Exists(name)) return new FontFile(Path.GetFullPath(name), 0);
        if (OperatingSystem.IsWindows()) return null; // a family name needs fontconfig
        var matched = RunFontconfig("fc-match", "-f", "%{file}|%{index}", name);
        if (matched is null) return null;
        var parts = matched.Trim().Split('|');
        return parts.Length == 2 && File.Exists(parts[0]) && int.TryParse(parts[1], out var index) ? new FontFile(parts[0], index) : null;
    }

    /// <summary>Picks from fc-list lines: a preferred family first (in order), regular style before others.</summary>
    private static FontFile? Best(string listed, string[] families)
    {
        FontFile? best = null;
        int bestScore = int.MaxValue;
        foreach (var line in listed.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('|');
            // A line with missing fields, an unreadable face number or a file that is gone is
            // skipped without spoiling the others.
            if (parts.Length < 4 || !int.TryParse(parts[1], out var index) || !File.Exists(parts[0])) continue;
            var names = parts[2].Split(',');
            int family = Array.FindIndex(families, f => names.Contains(f));
            bool regular = parts[3].Split(',').Any(s => s is "Regular" or "Book");
            // Family position outweighs style. With two families, the first in bold scores 1, the
            // second in regular 2, and an unlisted family 4 or 5, so an unlisted font is still
            // used when nothing better exists. On a tie the earlier line stays.
            int score = (family < 0 ? families.Length : family) * 2 + (regular ? 0 : 1);
            if (score < bestScore)
            {
                bestScore = score;
                best = new FontFile(parts[0], index);
            }
        }
        return best;
    }

    private static string? RunFontconfig(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            // Reading starts before the wait, because a tool that fills the output pipe would
            // block and not exit until someone reads it.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Win32Exception)
        {
            return null; // fontconfig is not installed; the known paths are tried instead.
        }
    }
}
