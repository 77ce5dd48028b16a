// One ray against a mesh collider of about 100 000 triangles (a dense sphere), as a tap on the body does.
using BenchmarkDotNet.Attributes;

namespace Jingluo.Bench;

[MemoryDiagnoser]
public class RaycastBenchmark
{
    HeadlessHost host = null!;
    MeshCollider collider = null!;
    Ray[] rays = null!;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Mesh sphere = MeshPrimitives.Sphere(50f, 224, 224);
        if (sphere.triangles.Length / 3 < 99_000) throw new InvalidOperationException("the benchmark mesh is too small");
        var go = new GameObject("body");
        go.transform.position = new Vector3(0, 95, 0);
        go.transform.rotation = Quaternion.Euler(10, 30, 0);
        collider = go.AddComponent<MeshCollider>();
        collider.sharedMesh = sphere;

        // Rays from a camera distance toward points near the surface; a mix of hits and near misses.
        Random.InitState(42);
        rays = new Ray[256];
        for (int i = 0; i < rays.Length; i++)
        {
            Vector3 from = new Vector3(0, 95, 0) + Random.onUnitSphere * 300f;
            Vector3 to = new Vector3(0, 95, 0) + Random.insideUnitSphere * 55f;
            rays[i] = new Ray(from, to - from);
        }
        Physics.Raycast(rays[0], out _); // builds the triangle tree outside the measurement
    }

    [Benchmark]
    public bool RaycastDenseMesh()
    {
        Ray ray = rays[next++ & 255];
        return Physics.Raycast(ray, out _, 1000f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
