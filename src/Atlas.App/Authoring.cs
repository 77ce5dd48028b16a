// The content-authoring tools as commands of the program, for the author's machine only: they run on the
// working scene built without a window and write into the folder given, never into the program's folder.
//   --author combinations-import --input FILE.csv --data DIR   the treatments of the CSV appended to the point
//       texts (each text written as the user's copy under DIR, like an edit in the app)
//   --author split-source --input FILE.txt --output DIR          one text file per point section of the source
using Jingluo.App.Scene;
using Jingluo.Atlas.Content;

namespace Jingluo.App;

public static class Authoring
{
    public static readonly string[] Tasks = { "combinations-import", "split-source" };

    /// <summary>Runs the task; returns the exit code.</summary>
    public static int Run(AppOptions opts, string contentRoot, TextWriter output)
    {
        using var host = new HeadlessHost();
        Application.streamingAssetsPath = contentRoot;
        switch (opts.Author)
        {
            case "combinations-import":
            {
                Application.persistentDataPath = Path.GetFullPath(opts.DataFolder!);
                Directory.CreateDirectory(Application.persistentDataPath);
                var before = Files(Application.persistentDataPath);
                host.LoadScene(WorkingScene.Name, _ => WorkingScene.Build(new WorkingSceneOptions { language = opts.Language }));
                host.Step(3);
                var tool = new GameObject("Combinations import").AddComponent<tempCombinationsAdd>();
                tool.textToEdit = File.ReadAllText(opts.Input!);
                tool.AddNow();
                if (!host.RunUntil(() => tool.done, 100_000)) return Fail(output, "the import did not finish");
                var changed = Files(Application.persistentDataPath).Where(f => !before.TryGetValue(f.Key, out var t) || t != f.Value).Count();
                output.WriteLine($"combinations import: {changed} point texts written under {Application.persistentDataPath}");
                return host.Log.Any(e => e.type is LogType.Error or LogType.Exception) ? Fail(output, "the import logged errors") : 0;
            }
            case "split-source":
            {
                var tool = new GameObject("Source splitter").AddComponent<TEMPGETPOINTTOFILE>();
                tool.enabled = false;
                tool.outputFolder = opts.Output!;
                tool.originalFile = File.ReadAllText(opts.Input!);
                var written = tool.Split();
                if (host.Log.Any(e => e.type == LogType.Error)) return Fail(output, host.Log.Last(e => e.type == LogType.Error).message);
                output.WriteLine($"source split: {written.Count} point texts written under {Path.GetFullPath(opts.Output!)}");
                return 0;
            }
            default: return Fail(output, "unknown task " + opts.Author);
        }
    }

    static Dictionary<string, DateTime> Files(string root) =>
        Directory.EnumerateFiles(root, "*.txt", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);

    static int Fail(TextWriter output, string message)
    {
        output.WriteLine("jingluo: --author: " + message);
        return 1;
    }
}
