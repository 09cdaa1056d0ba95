/*
 * Picks one font file to draw text with and returns its path, or null when the search finds
 * nothing or fails. Windows and macOS walk a fixed list of files and take the first that exists.
 * Other systems run fc-list, turn its output into rows, and let FromFontList rank them by family
 * first and style second. Nothing is cached here, so each call searches again.
 */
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

    /// <summary>
    /// Order is preference: the regular arial.ttf is reached only when none of the heavier faces
    /// before it exist.
    /// </summary>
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
            return FromFontList(ListFonts());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when fc-list is not installed, so a machine
            // without it ends here.
            return null;
        }
    }

    /// <summary>Every installed font as (file, families, styles), from one fontconfig call.</summary>
    private static List<(string File, string Family, string Style)> ListFonts()
    {
        var list = new List<(string, string, string)>();
        // Tabs separate the fields because paths and family names may hold spaces, and commas
        // already separate the names within a field.
        var psi = new ProcessStartInfo("fc-list", ["--format", "%{file}\t%{family}\t%{style}\n"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi);
        if (p == null) return list;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return list; }
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Split('\t');
            // The text after the last newline is empty and splits into one part, so it is dropped
            // here.
            if (parts.Length == 3) list.Add((parts[0], parts[1], parts[2]));
        }
        return list;
    }

    /// <summary>The preferred family's bold TrueType face (its regular one otherwise), or any sans face.</summary>
    internal static string? FromFontList(List<(string File, string Family, string Style)> fonts)
    {
        static bool TrueType(string f) => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
        // Compares whole names: "Noto Sans,Noto Sans Light" matches "Noto Sans", but "Noto Sans
        // Mono" alone does not.
        static bool IsFamily(string families, string family)
        {
            foreach (var f in families.Split(',')) if (f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
        // Family outranks weight: with Ubuntu Regular and DejaVu Sans Bold installed, Ubuntu
        // Regular is returned.
        foreach (var family in Families)
        {
            string? regular = null;
            foreach (var (file, fams, style) in fonts)
            {
                if (!TrueType(file) || !IsFamily(fams, family) || !File.Exists(file)) continue;
                var styles = style.Split(',');
                if (Array.Exists(styles, x => x.Trim().Equals("Bold", StringComparison.OrdinalIgnoreCase))) return file;
                // Only remembered, since a later row may still hold this family's bold. A family
                // with neither style, say only "Bold Italic", is passed over.
                if (Array.Exists(styles, x => x.Trim() is "Regular" or "Book")) regular ??= file;
            }
            if (regular != null) return regular;
        }
        // Here style is ignored and list order decides, so an italic or "Noto Sans Mono" can be
        // returned.
        foreach (var (file, fams, _) in fonts)
            if (TrueType(file) && fams.Contains("Sans", StringComparison.OrdinalIgnoreCase) && File.Exists(file)) return file;
        return null;
    }
}
