// Where the shipped content (model, localisation, texts) is read from: the folder given with --content, else
// the "content" folder the build and publish put beside the program, else (a program run from elsewhere in a
// checkout) the first folder named "content" above the program's folder. Whichever is used is checked for the
// files the atlas cannot start without, so a wrong or partial folder is named with what it lacks.
namespace Jingluo.App;

public static class ContentFolder
{
    /// <summary>Files and folders under the content root the atlas cannot start without.</summary>
    public static readonly string[] Required =
    {
        "model/body.mesh", "model/points.csv", "model/meridians.csv",
        "localisation/app.csv", "localisation/general.csv", "texts/english",
    };

    /// <summary>The content root to use: the given folder, or the one beside the program or above it.</summary>
    public static string Resolve(string? given, string programFolder) =>
        given != null ? Path.GetFullPath(given) : PlatformContent(programFolder);

    static string PlatformContent(string programFolder)
    {
        for (var dir = new DirectoryInfo(programFolder); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && Missing(candidate).Count == 0) return candidate;
        }
        // None is complete: the one beside the program is the one to name.
        return Path.Combine(programFolder, "content");
    }

    /// <summary>The required entries the folder lacks (all of them when it does not exist).</summary>
    public static List<string> Missing(string root) =>
        Required.Where(r => !File.Exists(Path.Combine(root, r)) && !Directory.Exists(Path.Combine(root, r))).ToList();
}
