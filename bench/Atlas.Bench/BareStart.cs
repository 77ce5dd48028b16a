// "bare-start" mode of the benchmark program: the bare raylib program the app's start is measured against.
// It opens the same 1440×900 window, reads and uploads the same body mesh, draws it with 670 small spheres
// through raylib's default shader and reports its first presented frame from the process's start, in the
// app's own words ("first frame after N ms"). The start-up benchmark runs both and gives the ratio.
using System.Diagnostics;
using Jingluo.App.Content;
using Raylib_cs;
using SN = System.Numerics;
using Mesh = Raylib_cs.Mesh;
using Color = Raylib_cs.Color;
using Camera3D = Raylib_cs.Camera3D;

namespace Jingluo.Bench;

public static unsafe class BareStart
{
    public static void Run(string contentRoot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(1440, 900, "bare");
        Console.WriteLine($"window open after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms");
        var data = ModelData.LoadMesh(Path.Combine(contentRoot, "model", ModelData.BodyMeshFile));
        var body = new List<Mesh>();
        for (int start = 0; start < data.Indices.Length; start += 3 * 20000)
            body.Add(Chunk(data, start, Math.Min(data.Indices.Length, start + 3 * 20000)));
        var sphere = Raylib.GenMeshSphere(0.4f, 10, 14);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new SN.Vector3(0, 90, 300), new SN.Vector3(0, 90, 0), SN.Vector3.UnitY, 45f, CameraProjection.Perspective);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(210, 214, 220, 255));
        Raylib.BeginMode3D(camera);
        foreach (var m in body) Raylib.DrawMesh(m, material, SN.Matrix4x4.Identity);
        for (int i = 0; i < 670; i++)
            Raylib.DrawMesh(sphere, material, SN.Matrix4x4.CreateTranslation(i % 26 - 13, 20 + i / 26 * 5, 10));
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        Console.WriteLine($"first frame after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms");
        Raylib.CloseWindow();
    }

    static Mesh Chunk(MeshData data, int from, int to)
    {
        var map = new Dictionary<uint, int>();
        var verts = new List<uint>();
        var idx = new List<ushort>();
        for (int i = from; i < to; i++)
        {
            if (!map.TryGetValue(data.Indices[i], out int k)) { k = verts.Count; map[data.Indices[i]] = k; verts.Add(data.Indices[i]); }
            idx.Add((ushort)k);
        }
        var m = new Mesh(verts.Count, idx.Count / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocIndices();
        var pv = m.VerticesAs<float>(); var pn = m.NormalsAs<float>(); var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < verts.Count; i++)
            for (int c = 0; c < 3; c++)
            {
                pv[3 * i + c] = data.Positions[3 * verts[i] + c];
                pn[3 * i + c] = data.Normals.Length > 3 * verts[i] + c ? data.Normals[3 * verts[i] + c] : 0f;
            }
        for (int i = 0; i < idx.Count; i++) pi[i] = idx[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
