// The start's early work: what it reads and meshes on workers while the window opens must give the scene the
// same model as a build that reads everything itself, and a failed read must reach the scene as its error,
// never as a wait that does not end.
using Jingluo.App.Content;
using Jingluo.App.Scene;

namespace Jingluo.App.Tests;

public class StartupWorkTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    static string Shape(Mesh? m) => m == null ? "none" : $"{m.vertexCount}/{m.triangles.Length}/{m.bounds.center}/{m.bounds.size}";

    [Fact]
    public void The_model_made_on_workers_is_the_one_a_build_makes_itself()
    {
        var early = StartupWork.Begin(Content);
        early.StartRest();
        var read = ModelData.Load(Path.Combine(Content, "model"));
        using var host = new HeadlessHost();
        var fromWorkers = ModelBuilder.Build(early.TakeModel(), early.TakeMeshes());
        var ownRead = ModelBuilder.Build(read);

        Assert.Equal(ownRead.Points.Count, fromWorkers.Points.Count);
        Assert.Equal(ownRead.Meridians.Count, fromWorkers.Meridians.Count);
        Assert.Equal(Shape(ownRead.Body.GetComponent<MeshFilter>()!.sharedMesh), Shape(fromWorkers.Body.GetComponent<MeshFilter>()!.sharedMesh));
        // Each side keeps its own course's tubes, the drawn one and the fatter one that takes taps.
        for (int i = 0; i < ownRead.Meridians.Count; i++)
        {
            var (own, made) = (ownRead.Meridians[i].part, fromWorkers.Meridians[i].part);
            Assert.Equal(own.name, made.name);
            Assert.Equal(Shape(own.GetComponent<MeshFilter>()!.sharedMesh), Shape(made.GetComponent<MeshFilter>()!.sharedMesh));
            Assert.Equal(Shape(own.GetComponent<MeshCollider>()!.sharedMesh), Shape(made.GetComponent<MeshCollider>()!.sharedMesh));
        }
        // The body, its shadow stand-in, the point marker with its coarser ones (which every point shares) and a
        // tube per course, each once.
        var meshes = early.TakeMeshes()!;
        Assert.NotNull(meshes.BodyShadow);
        Assert.NotEmpty(meshes.PointMarkerLevels);
        Assert.Equal(fromWorkers.Meridians.Count + 3 + meshes.PointMarkerLevels.Length, meshes.Drawn().Distinct().Count());
        Assert.All(fromWorkers.Points, p => Assert.Same(meshes.PointMarkerLevels, p.part.GetComponent<MeshRenderer>()!.coarserMeshes));
        // Once the meshes exist, the model read at start no longer holds a second copy of the body.
        Assert.Equal(0, early.TakeModel().Body.VertexCount);
        Assert.Null(early.TakeModel().BodyShadow);
    }

    [Fact]
    public async Task A_model_that_cannot_be_read_ends_the_wait_and_reaches_the_scene_as_its_error()
    {
        string content = AppRun.NewFolder("no-model");
        Directory.CreateDirectory(Path.Combine(content, "model"));
        var early = StartupWork.Begin(content);
        early.StartRest();
        var reported = new List<float>();
        var waiting = Task.Run(() => early.WaitAll(reported.Add));
        Assert.True(await Task.WhenAny(waiting, Task.Delay(TimeSpan.FromSeconds(30))) == waiting, "the loader's wait did not end");
        Assert.Equal(new[] { 0.5f, 0.8f, 1f }, reported);
        Assert.Null(early.TakeMeshes());
        Assert.ThrowsAny<Exception>(() => early.TakeModel());
    }
}
