// Builds the body model data under content/model:
//   BodyModel [all|mesh|points|render] [--content DIR] [--out DIR] [--step CM]
// "all" makes the mesh, the landmarks, the points and the courses; "points" reuses the committed mesh;
// "render" writes PNG views of the committed data to --out (default /tmp/bodymodel).
using System.Diagnostics;
using System.Numerics;
using Jingluo.App.Content;

namespace Jingluo.Tools.BodyModel;

public static class BodyModelTool
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "all";
        string content = Option(args, "--content") ?? FindContent();
        string output = Option(args, "--out") ?? "/tmp/bodymodel";
        float step = float.TryParse(Option(args, "--step"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0.17f;
        string model = Path.Combine(content, "model");
        var clock = Stopwatch.StartNew();
        try
        {
            switch (mode)
            {
                case "all":
                case "mesh":
                    var mesh = BuildMesh(step);
                    Directory.CreateDirectory(model);
                    using (var file = File.Create(Path.Combine(model, ModelData.BodyMeshFile))) ModelData.WriteMesh(file, mesh);
                    Console.WriteLine($"mesh: {mesh.VertexCount} vertices, {mesh.TriangleCount} triangles ({clock.Elapsed.TotalSeconds:0.0} s)");
                    WriteShadowMesh(model, mesh);
                    if (mode == "all") Generate(model, mesh, Console.Out);
                    break;
                case "points":
                    Generate(model, ModelData.LoadMesh(Path.Combine(model, ModelData.BodyMeshFile)), Console.Out);
                    break;
                case "shadow":
                    WriteShadowMesh(model, ModelData.LoadMesh(Path.Combine(model, ModelData.BodyMeshFile)));
                    break;
                case "render":
                    var loaded = ModelData.Load(model);
                    Console.WriteLine($"model data loaded in {clock.Elapsed.TotalMilliseconds:0} ms");
                    Renderer.RenderViews(loaded, output);
                    Console.WriteLine($"views written to {output}");
                    break;
                default:
                    Console.Error.WriteLine($"unknown mode \"{mode}\" (all, mesh, shadow, points, render)");
                    return 2;
            }
        }
        catch (ModelDataException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        Console.WriteLine($"done in {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    /// <summary>The triangles of the body (about what the start-up and frame budgets took before; the simplification puts them
    /// where the shape needs them), and the longest edge on its flattest skin.</summary>
    public const int MaxTriangles = 170_000;
    public const float MaxEdge = 1.5f;

    public static MeshData BuildMesh(float step) =>
        SurfaceNets.Build(Body.Distance, new Vector3(-46, -1, -23), new Vector3(46, 177, 16), step, MaxTriangles, MaxEdge);

    static void WriteShadowMesh(string model, MeshData body)
    {
        var shadow = ShadowMesh.Build(body);
        using (var file = File.Create(Path.Combine(model, ModelData.BodyShadowMeshFile))) ModelData.WriteMesh(file, shadow);
        Console.WriteLine($"shadow caster: {shadow.VertexCount} vertices, {shadow.TriangleCount} triangles");
    }

    /// <summary>Landmarks, points and courses from a mesh of the body; problems in the point tables go to <paramref name="log"/>.</summary>
    public static void Generate(string model, MeshData mesh, TextWriter log)
    {
        var index = new MeshIndex(mesh);
        var landmarks = Landmarks.Measure(index);
        Landmarks.Write(Path.Combine(model, ModelData.LandmarksFile), landmarks);
        var projector = new PointProjector(landmarks, index, log);
        var points = projector.ProjectFolder(Path.Combine(model, "points"));
        PointProjector.Write(Path.Combine(model, ModelData.PointsFile), points);
        var courses = Courses.Build(points, landmarks);
        Courses.Write(Path.Combine(model, ModelData.MeridiansFile), courses);
        log.WriteLine($"{landmarks.Count} landmarks, {points.Count} point parts, {courses.Count} meridian courses");
    }

    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Jingluo.slnx"))) return Path.Combine(dir.FullName, "content");
        return "content";
    }
}
