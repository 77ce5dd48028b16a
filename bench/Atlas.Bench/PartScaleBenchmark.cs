// Cost against the number of parts: building a scene of N tappable parts (each a shared sphere mesh drawn by
// a renderer, with a sphere collider, under a camera with the pointer's ray caster and an event system), and
// one headless frame of it with the pointer resting over the parts. Both should grow linearly with N.
// And one hover cast from the camera through the parts (the pointer moving over them): through the
// colliders' tree, against the test of every collider that casts made before it.
using BenchmarkDotNet.Attributes;

namespace Jingluo.Bench;

[MemoryDiagnoser]
public class PartScaleBenchmark
{
    [Params(670, 6700, 67000)]
    public int Parts;

    HeadlessHost host = null!;
    Mesh mesh = null!;
    Material material = null!;

    static void Build(int parts, Mesh mesh, Material material)
    {
        UIBuild.CreateEventSystem();
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 90, -300);
        cam.gameObject.AddComponent<PhysicsRaycaster>();
        var root = new GameObject("Meridians");
        int side = (int)MathF.Ceiling(MathF.Sqrt(parts));
        for (int i = 0; i < parts; i++)
        {
            var go = new GameObject("part " + i);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3((i % side - side / 2) * 180f / side, (i / side) * 180f / side, 0);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            go.AddComponent<SphereCollider>().radius = 0.5f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        mesh = MeshPrimitives.Sphere(0.4f, 14, 10);
        material = new Material(ShaderKind.Lit);
        host = new HeadlessHost();
        host.LoadScene("parts", _ => Build(Parts, mesh, material));
        host.Input.MoveMouse(700, 450);
        host.Step(3);
    }

    [Benchmark]
    public void OneFrame() => host.Step();

    [Benchmark]
    public void BuildScene()
    {
        using var h = new HeadlessHost();
        h.LoadScene("parts", _ => Build(Parts, mesh, material));
        h.Step();
    }

    readonly List<RaycastHit> hits = new();
    int ray;

    Ray NextRay()
    {
        // Across the grid of parts, a different place each call.
        int i = ray++ % 97;
        var target = new Vector3((i % 10 - 5) * 16f, (i / 10) * 18f + 5f, 0);
        var from = new Vector3(0, 90, -300);
        return new Ray(from, (target - from).normalized);
    }

    [Benchmark]
    public int HoverCast()
    {
        Physics.RaycastAllInto(NextRay(), hits, 1000f);
        return hits.Count;
    }

    [Benchmark]
    public int HoverCastEveryCollider()
    {
        var r = NextRay();
        int n = 0;
        var colliders = host.Context.Service<ColliderRegistry>().Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isActiveAndEnabled || !c.bounds.IntersectRay(r, out float entry) || entry > 1000f) continue;
            if (c.Raycast(r, out _, 1000f)) n++;
        }
        return n;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
