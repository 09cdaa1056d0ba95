using System.Diagnostics;

namespace Brimo.Runtime.Raylib;

/// <summary>
/// Finds a TrueType font installed on the machine: fontconfig on Linux, the font folders on
/// Windows and macOS. No font file ships with the game; null means the built-in font is used.
/// </summary>
public static class SystemFont
{
    // Friendly rounded faces first, then common sans faces every desktop has.
    private static readonly string[] Families = ["Nunito", "Quicksand", "Fredoka", "Comfortaa", "Ubuntu", "Noto Sans", "DejaVu Sans", "Liberation Sans", "FreeSans"];

    private static readonly string[] WindowsFiles = ["segoeuib.ttf", "seguisb.ttf", "arialbd.ttf", "verdanab.ttf", "tahomabd.ttf", "arial.ttf"];

    private static readonly string[] MacFiles =
    [
        "/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf",
        "/Library/Fonts/Arial Rounded Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    public static string? Find()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
                foreach (var f in WindowsFiles)
                {
                    var p = Path.Combine(dir, f);
                    if (File.Exists(p)) return p;
                }
                return null;
            }
            if (OperatingSystem.IsMacOS())
            {
                foreach (var f in MacFiles) if (File.Exists(f)) return f;
                return null;
            }
            foreach (var family in Families)
            {
                var found = FontConfig(family + ":style=Bold") ?? FontConfig(family);
                if (found != null) return found;
            }
            return FontConfig("sans-serif:bold", requireFamily: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The file fontconfig picks for <paramref name="pattern"/>, if it is a TrueType file of the family asked for.</summary>
    private static string? FontConfig(string pattern) => FontConfig(pattern, pattern.Split(':')[0]);

    private static string? FontConfig(string pattern, string? requireFamily)
    {
        var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}\n%{family}\n", pattern])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi);
        if (p == null) return null;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
        var lines = output.Split('\n');
        if (lines.Length < 2) return null;
        var file = lines[0].Trim();
        if (requireFamily != null && !lines[1].Contains(requireFamily, StringComparison.OrdinalIgnoreCase)) return null;
        if (!file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) return null;
        return File.Exists(file) ? file : null;
    }
}
