// One headless frame of the model interaction over a full model's worth of parts (722 tappable points
// with colliders, a selected part, the event system's hover ray cast, the tap watcher and the camera
// controller orbiting under a held, moving left button).
using BenchmarkDotNet.Attributes;
using Jingluo.Atlas.Model;

namespace Jingluo.Bench;

[MemoryDiagnoser]
public class ModelInteractionBenchmark
{
    public const int PartCount = 722;

    HeadlessHost host = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02);
        var screen = host.Service<ScreenState>();
        screen.width = 1280;
        screen.height = 800;
        screen.dpi = 96;
        var mesh = MeshPrimitives.Sphere(0.6f, 8, 6);
        var material = new Material(ShaderKind.Lit);
        SelectionObject? first = null;
        host.LoadScene("bench", _ =>
        {
            CameraRigBuilder.Build();
            SelectionBuilder.Build(null).manager.showpopupOnFirstselectionThisVersion = false;
            for (int i = 0; i < PartCount; i++)
            {
                var go = new GameObject("point " + i);
                var at = new Vector3(-40 + i % 38 * 2.2f, 5 + i / 38 * 9f, 0);
                go.transform.position = at;
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                go.AddComponent<MeshRenderer>().sharedMaterial = material;
                go.AddComponent<SphereCollider>().radius = 0.6f;
                var part = PartBuilder.AddTappablePart(go, at, Vector3.back);
                first ??= part;
            }
        });
        host.Step(2);
        SelectionObject_Manager.Instance()!.select(first);
        host.Input.MoveMouse(640, 400);
        host.Input.PressMouse(0);
        host.Step(2);
    }

    [Benchmark]
    public void OneFrame()
    {
        frame++;
        host.Input.MoveMouse(640 + (frame & 15), 400 + (frame & 7));
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
