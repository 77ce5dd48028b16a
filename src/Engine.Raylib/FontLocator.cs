// Finds the system's interface font files: fontconfig on Linux, the usual folders on Windows
// and macOS. A missing font is not an error here; the caller falls back to raylib's own font.
using System.Diagnostics;

namespace Jingluo.Engine.RaylibBackend;

internal static class FontLocator
{
    /// Regular, bold and a CJK fallback (for the characters of point names), each null when not found.
    public static (string? regular, string? bold, string? cjk) Locate()
    {
        if (OperatingSystem.IsWindows())
        {
            string dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return (Existing(Path.Combine(dir, "segoeui.ttf")), Existing(Path.Combine(dir, "segoeuib.ttf")),
                    Existing(Path.Combine(dir, "msyh.ttc")) ?? Existing(Path.Combine(dir, "simsun.ttc")));
        }
        if (OperatingSystem.IsMacOS())
        {
            return (Existing("/System/Library/Fonts/SFNS.ttf") ?? Existing("/System/Library/Fonts/Helvetica.ttc"),
                    Existing("/System/Library/Fonts/SFNS.ttf") ?? Existing("/System/Library/Fonts/Helvetica.ttc"),
                    Existing("/System/Library/Fonts/PingFang.ttc") ?? Existing("/System/Library/Fonts/STHeiti Light.ttc"));
        }
        string? regular = FcMatch("sans-serif:style=Book") ?? FcMatch("sans-serif");
        string? bold = FcMatch("sans-serif:weight=bold");
        string? cjk = FcMatch("sans-serif:lang=zh-cn");
        // fontconfig answers with its best guess even when nothing covers Chinese; keep it only when it differs.
        if (cjk == regular) cjk = null;
        return (regular, bold ?? regular, cjk);
    }

    static string? Existing(string path) => File.Exists(path) ? path : null;

    static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return null; }
            if (file.Length == 0 || !File.Exists(file)) return null;
            string ext = Path.GetExtension(file).ToLowerInvariant();
            return ext is ".ttf" or ".otf" or ".ttc" ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
