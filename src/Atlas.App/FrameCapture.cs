// Writes PNG screenshots of chosen frames (by the engine's frame count), read back at the end of the frame
// like any capture in the app; with a capture folder, every frame as well (numbered from 1, for making movies).
namespace Jingluo.App;

public sealed class FrameCapture : Behaviour
{
    public List<(int frame, string file)> Requests = new();
    /// <summary>Every frame goes here as frame-00001.png, frame-00002.png, … when set.</summary>
    public string? CaptureFolder;
    int captured;
    protected override void Start() => StartCoroutine(Watch());

    System.Collections.IEnumerator Watch()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            int frame = Time.frameCount;
            foreach (var (f, file) in Requests.ToArray())
            {
                if (f != frame) continue;
                Write(file);
                Debug.Log("screenshot written: " + file);
            }
            if (CaptureFolder != null) Write(Path.Combine(CaptureFolder, $"frame-{++captured:D5}.png"));
        }
    }

    static void Write(string file)
    {
        var tex = new Texture2D(Screen.width, Screen.height);
        tex.ReadPixels(new Rect(0, 0, Screen.width, Screen.height), 0, 0);
        tex.Apply();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllBytes(file, tex.EncodeToPNG());
    }
}
