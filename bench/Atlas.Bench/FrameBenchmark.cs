// One headless frame of a scene of 2,000 objects, each with a mesh renderer, a sphere collider, a behaviour
// that turns it in Update and a behaviour whose routine runs every frame.
using System.Collections;
using BenchmarkDotNet.Attributes;

namespace Jingluo.Bench;

/// <summary>
/// Setup builds the scene once and the benchmark then steps that same scene again and again, so
/// rotations and phases carry over from one measured frame to the next.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int ObjectCount = 2000;

    sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(0f, 30f * Time.deltaTime, 0f);
    }

    sealed class Pulse : Behaviour
    {
        public float phase;
        protected override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            // Never ends by itself: each pass adds one frame's time and yields null, which
            // allocates nothing, so the iterator is created once per Start and not per frame.
            while (true)
            {
                phase += Time.deltaTime;
                yield return null;
            }
        }
    }

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var mesh = MeshPrimitives.Sphere(0.5f, 8, 6);
        var material = new Material(ShaderKind.Lit);
        host.LoadScene("bench", _ =>
        {
            for (int i = 0; i < ObjectCount; i++)
            {
                var go = new GameObject("part " + i);
                // Integer division fills a grid 50 wide and 40 high: i = 1234 lands at (34, 24,
                // 0). Depth stays 0 until ObjectCount exceeds 2000.
                go.transform.position = new Vector3(i % 50, i / 50 % 40, i / 2000);
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                go.AddComponent<MeshRenderer>().sharedMaterial = material;
                go.AddComponent<SphereCollider>();
                go.AddComponent<Spinner>();
                go.AddComponent<Pulse>();
            }
        });
        // Two frames run here keep first-frame work out of OneFrame's figures.
        host.Step(2);
    }

    [Benchmark]
    public void OneFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
