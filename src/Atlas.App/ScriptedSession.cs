// A scripted session for window checks: one action per line, "<frame> <action> [arguments]", applied
// over the real input on that frame. Actions: move x y | press [button] | release [button] | click x y |
// wheel notches | key name (press on this frame, release on the next) | type text | screenshot file | quit |
// tappart name (a quick click on the first visible part of that name, where the main camera shows it) |
// clicktext text (a click on the middle of the first shown label with exactly that text, e.g. a button's) |
// view pitch yaw distance x y z (the camera controller's goal: look at (x, y, z) from that angle and distance).
// Pixel positions have their origin at the bottom-left, like the engine's.
namespace Jingluo.App;

public sealed class ScriptedSession
{
    readonly Dictionary<int, List<string[]>> byFrame = new();
    readonly List<KeyCode> release = new();
    readonly List<int> releaseButtons = new();
    public int LastFrame { get; private set; }

    public static ScriptedSession Parse(IEnumerable<string> lines)
    {
        var s = new ScriptedSession();
        foreach (var raw in lines)
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (!int.TryParse(parts[0], out int frame) || parts.Length < 2)
                throw new FormatException($"script line \"{line}\": expected \"<frame> <action> ...\"");
            if (!s.byFrame.TryGetValue(frame, out var list)) s.byFrame[frame] = list = new();
            list.Add(parts[1..]);
            s.LastFrame = Math.Max(s.LastFrame, frame);
        }
        return s;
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
                case "type": input.Type(string.Join(' ', a[1..])); break;
                case "screenshot": Screenshots.Add((frame, a[1])); break;
                case "quit": quit(); break;
                case "clicktext":
                    var c = TextOnScreen(string.Join(' ', a[1..]));
                    input.MoveMouse(c.x, c.y); input.PressMouse(0); releaseButtons.Add(0); break;
                case "view":
                    var nav = Jingluo.Atlas.Model.CamNavigation.Instance() ?? throw new InvalidOperationException("no camera controller");
                    nav.targetRotation = new Vector3(F(a, 1), F(a, 2), 0);
                    nav.targetDistance = F(a, 3);
                    nav.targetPosition = new Vector3(F(a, 4), F(a, 5), F(a, 6));
                    break;
                case "tappart":
                    var at = PartOnScreen(string.Join(' ', a[1..]));
                    input.MoveMouse(at.x, at.y); input.PressMouse(0); releaseButtons.Add(0); break;
                default: throw new FormatException($"unknown script action \"{a[0]}\"");
            }
        }
    }

    static Vector2 TextOnScreen(string text)
    {
        foreach (var t in Object.FindObjectsOfType<Text>())
        {
            if (t.text != text) continue;
            var corners = new Vector3[4];
            t.rectTransform.GetWorldCorners(corners);
            return new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2);
        }
        throw new InvalidOperationException($"no label \"{text}\" shown");
    }

    static Vector2 PartOnScreen(string name)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("no main camera to find a part with");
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
        throw new InvalidOperationException($"no part \"{name}\" in view");
    }

    static float F(string[] a, int i) => float.Parse(a[i], System.Globalization.CultureInfo.InvariantCulture);
}
