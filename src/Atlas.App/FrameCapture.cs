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
                if (!TryWrite(file, withPointer: false)) yield break;
                Debug.Log("screenshot written: " + file);
            }
            if (CaptureFolder != null && !TryWrite(Path.Combine(CaptureFolder, $"frame-{++captured:D5}.png"), withPointer: true)) yield break;
        }
    }

    /// <summary>A picture a check asked for that cannot be written ends the run with exit code 2 and the reason,
    /// so the check does not pass on a picture that is not there.</summary>
    static bool TryWrite(string file, bool withPointer)
    {
        try
        {
            Write(file, withPointer);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string message = $"the picture \"{file}\" cannot be written ({e.Message})";
            Debug.LogError(message);
            Console.Error.WriteLine("jingluo: " + message);
            Application.Quit(OptionException.ExitCode);
            return false;
        }
    }

    static void Write(string file, bool withPointer = false)
    {
        var tex = new Texture2D(Screen.width, Screen.height);
        tex.ReadPixels(new Rect(0, 0, Screen.width, Screen.height), 0, 0);
        tex.Apply();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir != null) Directory.CreateDirectory(dir);
        if (!withPointer) { File.WriteAllBytes(file, tex.EncodeToPNG()); return; }
        var pixels = tex.GetPixels32();
        DrawPointer(pixels, tex.width, tex.height, Input.mousePosition, Input.GetMouseButton(0) || Input.GetMouseButton(1));
        File.WriteAllBytes(file, ImageCodec.EncodePng(tex.width, tex.height, pixels));
    }

    // An arrow (rows from its tip down: where the white starts and ends) for the movies made from the frames,
    // which would otherwise never show where the user points; a ring around the tip while a button is held.
    static readonly (int from, int to)[] Arrow =
        [(0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (0, 5), (0, 6), (0, 7), (0, 8), (0, 9), (0, 10), (0, 11), (0, 7), (0, 3), (0, 2), (0, 1), (0, 0)];

    static void DrawPointer(Color32[] pixels, int width, int height, Vector3 at, bool pressed)
    {
        int tipX = (int)at.x, tipY = (int)at.y;
        void Put(int x, int y, Color32 c) { if (x >= 0 && y >= 0 && x < width && y < height) pixels[y * width + x] = c; }
        if (pressed)
            for (int dy = -14; dy <= 14; dy++)
                for (int dx = -14; dx <= 14; dx++)
                {
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    if (r is >= 10.5f and <= 13.5f) Put(tipX + dx, tipY + dy, new Color32(255, 170, 40, 255));
                }
        var black = new Color32(0, 0, 0, 255);
        var white = new Color32(255, 255, 255, 255);
        for (int row = 0; row < Arrow.Length; row++)
        {
            var (from, to) = Arrow[row];
            // Rows go down the screen from the tip: down is toward y = 0 here.
            int y = tipY - row;
            for (int x = from - 1; x <= to + 1; x++) Put(tipX + x, y, x < from || x > to ? black : white);
        }
        for (int x = -1; x <= Arrow[^1].to + 1; x++) Put(tipX + x, tipY - Arrow.Length, black);
    }
}
