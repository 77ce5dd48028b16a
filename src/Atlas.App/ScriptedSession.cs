// A scripted session for window checks: one action per line, "<frame> <action> [arguments]", applied
// over the real input on that frame. Actions: move x y | press [button] | release [button] | click x y |
// wheel notches | key name (press on this frame, release on the next) | type text ("\s" types a space: a text
// can start or end with one) | screenshot file | quit |
// tappart name (a quick click on the first visible part of that name, where the main camera shows it) |
// clicktext text (a click on the middle of the first shown label with exactly that text, e.g. a button's) |
// clicktextnth n text (the same on the n-th such label, counted from 1 in scene order: the rows of a list) |
// clickobject name (a click on the middle of the first shown interface object of that name) |
// view pitch yaw distance x y z (the camera controller's goal: look at (x, y, z) from that angle and distance) |
// playmovie path (plays a movie of the content folder in the window, e.g. movies/search.mp4).
// Pixel positions have their origin at the bottom-left, like the engine's.
namespace Jingluo.App;

/// <summary>A script action that cannot be carried out on its frame (a label that is not shown, a part out of view).</summary>
public sealed class ScriptFailure(string message) : Exception(message);

public sealed class ScriptedSession
{
    readonly Dictionary<int, List<string[]>> byFrame = new();
    readonly List<KeyCode> release = new();
    readonly List<int> releaseButtons = new();
    public int LastFrame { get; private set; }

    /// <summary>The script's actions by frame. A line that is not "<frame> <action> [arguments]", an unknown action
    /// or arguments the action cannot use is a FormatException naming the line.</summary>
    public static ScriptedSession Parse(IEnumerable<string> lines)
    {
        var s = new ScriptedSession();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (!int.TryParse(parts[0], out int frame) || frame < 1 || parts.Length < 2)
                throw new FormatException($"line {number} \"{line}\": expected \"<frame> <action> [arguments]\" with a frame of 1 or more");
            string? problem = Check(parts[1..]);
            if (problem != null) throw new FormatException($"line {number} \"{line}\": {problem}");
            if (!s.byFrame.TryGetValue(frame, out var list)) s.byFrame[frame] = list = new();
            list.Add(parts[1..]);
            s.LastFrame = Math.Max(s.LastFrame, frame);
        }
        return s;
    }

    /// <summary>What is wrong with an action and its arguments, or null when Apply can run it.</summary>
    static string? Check(string[] a)
    {
        int args = a.Length - 1;
        bool Numbers(int from, int count) => Enumerable.Range(from, count).All(i => float.TryParse(a[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _));
        return a[0] switch
        {
            "move" or "click" => args == 2 && Numbers(1, 2) ? null : $"{a[0]} expects x y",
            "press" or "release" => args == 0 || (args == 1 && a[1] is "0" or "1" or "2") ? null : $"{a[0]} expects no argument or a button 0, 1 or 2",
            "wheel" => args == 1 && Numbers(1, 1) ? null : "wheel expects a number of notches",
            "key" => args == 1 && Enum.TryParse<KeyCode>(a[1], ignoreCase: true, out var k) && Enum.IsDefined(k) && !int.TryParse(a[1], out _) ? null : "key expects a key name, e.g. Escape, RightArrow, F",
            "type" or "clicktext" or "clickobject" or "tappart" => args >= 1 ? null : $"{a[0]} expects a text",
            "clicktextnth" => args >= 2 && int.TryParse(a[1], out int n) && n >= 1 ? null : "clicktextnth expects a count from 1 and a text",
            "screenshot" => args == 1 ? null : "screenshot expects one file name",
            "quit" => args == 0 ? null : "quit takes no arguments",
            "view" => args == 6 && Numbers(1, 6) ? null : "view expects pitch yaw distance x y z",
            "playmovie" => args == 1 ? null : "playmovie expects a path under the content folder, e.g. movies/search.mp4",
            _ => $"unknown action \"{a[0]}\": expected move, press, release, click, wheel, key, type, screenshot, quit, clicktext, clicktextnth, clickobject, tappart, view or playmovie",
        };
    }

    /// <summary>Screenshots wanted by the script, taken by the caller at the end of that frame.</summary>
    public readonly List<(int frame, string file)> Screenshots = new();

    public void Apply(int frame, InputState input, Action quit)
    {
        foreach (var k in release) input.ReleaseKey(k);
        release.Clear();
        foreach (var b in releaseButtons) input.ReleaseMouse(b);
        releaseButtons.Clear();
        if (!byFrame.TryGetValue(frame, out var actions)) return;
        foreach (var a in actions)
        {
            switch (a[0])
            {
                case "move": input.MoveMouse(F(a, 1), F(a, 2)); break;
                case "press": input.PressMouse(a.Length > 1 ? int.Parse(a[1]) : 0); break;
                case "release": input.ReleaseMouse(a.Length > 1 ? int.Parse(a[1]) : 0); break;
                case "click": input.MoveMouse(F(a, 1), F(a, 2)); input.PressMouse(0); releaseButtons.Add(0); break;
                case "wheel": input.Wheel(F(a, 1)); break;
                case "key":
                    var key = Enum.Parse<KeyCode>(a[1], ignoreCase: true);
                    input.PressKey(key); release.Add(key); break;
                case "type": input.Type(string.Join(' ', a[1..]).Replace("\\s", " ")); break;
                case "screenshot": Screenshots.Add((frame, a[1])); break;
                case "quit": quit(); break;
                case "clicktext":
                case "clicktextnth":
                    bool nth = a[0] == "clicktextnth";
                    var c = TextOnScreen(string.Join(' ', a[(nth ? 2 : 1)..]), nth ? int.Parse(a[1]) : 1);
                    input.MoveMouse(c.x, c.y); input.PressMouse(0); releaseButtons.Add(0); break;
                case "clickobject":
                    var o = ObjectOnScreen(string.Join(' ', a[1..]));
                    input.MoveMouse(o.x, o.y); input.PressMouse(0); releaseButtons.Add(0); break;
                case "view":
                    var nav = Jingluo.Atlas.Model.CamNavigation.Instance() ?? throw new ScriptFailure("view: no camera controller");
                    nav.targetRotation = new Vector3(F(a, 1), F(a, 2), 0);
                    nav.targetDistance = F(a, 3);
                    nav.targetPosition = new Vector3(F(a, 4), F(a, 5), F(a, 6));
                    break;
                case "playmovie":
                    var movie = Jingluo.Atlas.Foundation.NativeTools.PlayMovieFromStreamingAssets(a[1]);
                    if (movie.isDone && !movie.succeeded) throw new ScriptFailure($"playmovie: {movie.error}");
                    break;
                case "tappart":
                    var at = PartOnScreen(string.Join(' ', a[1..]));
                    input.MoveMouse(at.x, at.y); input.PressMouse(0); releaseButtons.Add(0); break;
            }
        }
    }

    static Vector2 TextOnScreen(string text, int nth)
    {
        foreach (var t in Object.FindObjectsOfType<Text>())
            if (t.text == text && --nth == 0) return Middle(t.rectTransform);
        throw new ScriptFailure($"clicktext: no label \"{text}\" shown (or fewer of them than asked for)");
    }

    static Vector2 ObjectOnScreen(string name)
    {
        foreach (var r in Object.FindObjectsOfType<RectTransform>())
            if (r.gameObject.name == name) return Middle(r);
        throw new ScriptFailure($"clickobject: no interface object \"{name}\" shown");
    }

    static Vector2 Middle(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2);
    }

    static Vector2 PartOnScreen(string name)
    {
        var cam = Camera.main ?? throw new ScriptFailure($"tappart: no main camera to find \"{name}\" with");
        foreach (var r in Object.FindObjectsOfType<MeshRenderer>())
        {
            if (r.gameObject.name != name) continue;
            // The middle of its bounds when the part is seen there; otherwise (a curved tube) the mesh's vertex
            // nearest that middle, which lies on the part itself.
            Vector3 at = r.bounds.center;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            bool seen = Physics.Raycast(cam.ScreenPointToRay(cam.WorldToScreenPoint(at)), out var hit, cam.farClipPlane)
                && hit.collider.gameObject == r.gameObject;
            if (!seen && mesh != null && mesh.vertexCount > 0)
            {
                var world = r.transform.localToWorldMatrix;
                at = mesh.vertices.Select(v => world.MultiplyPoint3x4(v)).OrderBy(v => (v - r.bounds.center).sqrMagnitude).First();
            }
            Vector3 p = cam.WorldToScreenPoint(at);
            if (p.z > 0 && p.x >= 0 && p.y >= 0 && p.x < Screen.width && p.y < Screen.height) return new Vector2(p.x, p.y);
        }
        throw new ScriptFailure($"tappart: no part \"{name}\" in view");
    }

    static float F(string[] a, int i) => float.Parse(a[i], System.Globalization.CultureInfo.InvariantCulture);
}
