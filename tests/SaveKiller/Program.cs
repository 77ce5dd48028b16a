// Saves versions of one file as fast as it can, until it is killed:
//   Jingluo.SaveKiller layer|first-save <root folder> <relative file> <payload characters>
// "layer" replaces the file through the file layer; "first-save" removes it and saves it anew the way the
// app's components make a first save (folders, then the text). Prints "writing" once the first version
// is whole, so the test kills it in the middle of later saves.
using Jingluo.Atlas.Foundation;
using Jingluo.Engine;

if (args.Length != 4) { Console.Error.WriteLine("usage: layer|first-save <root> <file> <payload>"); return 2; }
string mode = args[0], root = args[1], file = args[2];
int payload = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
var layer = new FileLayer(root);
Application.persistentDataPath = root;
for (long n = 1; ; n++)
{
    if (mode == "layer") layer.WriteText(file, SavedVersion.Text(n, payload));
    else
    {
        if (layer.FileExists(file)) layer.DeleteFile(file);
        LocalDataTools.CreateFileAndFolders_PersistantDataPath(file);
        LocalDataTools.WriteTextToFile_PersistantDataPath(file, SavedVersion.Lines(n, payload));
        Thread.Sleep(2);   // the saved file stays a moment, so some kills find it
    }
    if (n == 1) { Console.Out.WriteLine("writing"); Console.Out.Flush(); }
}

/// <summary>The content of version n: recognisable as whole only when every part of it is there.</summary>
public static class SavedVersion
{
    public static List<string> Lines(long n, int payload) =>
        [$"version {n}", new string((char)('a' + n % 26), payload), $"end of version {n}"];

    public static string Text(long n, int payload) => string.Concat(Lines(n, payload).Select(l => l + "\n"));

    public static bool IsWhole(string text, int payload)
    {
        text = text.ReplaceLineEndings("\n");
        var lines = text.Split('\n');
        if (lines.Length != 4 || lines[3] != "" || !lines[0].StartsWith("version ")) return false;
        if (!long.TryParse(lines[0]["version ".Length..], out long n)) return false;
        return text == Text(n, payload);
    }
}
