namespace Jingluo.Engine.Tests.Physics;

public class TriangleTreeTests
{
    // The simplest correct answer: every triangle, one-sided, nearest wins.
    static (int tri, float t) BruteForce(Vector3[] v, int[] tris, Ray ray)
    {
        int best = -1;
        float bestT = float.PositiveInfinity;
        for (int i = 0; i < tris.Length / 3; i++)
        {
            Vector3 a = v[tris[3 * i]], b = v[tris[3 * i + 1]], c = v[tris[3 * i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            float denom = Vector3.Dot(n, ray.direction);
            if (denom >= -1e-9f) continue;
            float t = Vector3.Dot(n, a - ray.origin) / denom;
            if (t < 0 || t >= bestT) continue;
            Vector3 p = ray.GetPoint(t);
            if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < 0 || Vector3.Dot(Vector3.Cross(c - b, p - b), n) < 0 || Vector3.Dot(Vector3.Cross(a - c, p - c), n) < 0) continue;
            best = i;
            bestT = t;
        }
        return (best, bestT);
    }

    // 3,000 triangles build their tree at once; 12,000 on a worker, and the rays cast meanwhile test every
    // triangle: both must answer alike. A lattice splits evenly into full leaves and leaves much of the room
    // first given to the nodes unused, which the tree gives back.
    [Theory]
    [InlineData(3000, "soup")]
    [InlineData(12000, "soup")]
    [InlineData(4096, "lattice")]
    public void Tree_answers_like_brute_force_on_a_random_triangle_soup(int count, string layout)
    {
        using var host = new HeadlessHost();
        Random.InitState(1234);
        var v = new Vector3[count * 3];
        var tris = new int[count * 3];
        for (int i = 0; i < count; i++)
        {
            Vector3 centre = layout switch
            {
                "lattice" => new Vector3(i % 16, i / 16 % 16, i / 256) * 6f - new Vector3(45, 45, 45),
                _ => Random.insideUnitSphere * 50f,
            };
            for (int k = 0; k < 3; k++)
            {
                v[3 * i + k] = centre + Random.insideUnitSphere * (layout == "lattice" ? 1f : Random.Range(0.5f, 6f));
                tris[3 * i + k] = 3 * i + k;
            }
        }
        var mesh = new Mesh { vertices = v, triangles = tris };
        var col = new GameObject("soup").AddComponent<MeshCollider>();
        col.sharedMesh = mesh;

        int agreedHits = 0;
        for (int r = 0; r < 500; r++)
        {
            var origin = Random.onUnitSphere * 90f;
            // Aimed into the soup's ball, or at a triangle where the triangles fill little of it.
            int j = Random.Range(0, count);
            var aim = layout == "soup" ? Random.insideUnitSphere * 40f : (v[3 * j] + v[3 * j + 1] + v[3 * j + 2]) / 3f;
            var ray = new Ray(origin, aim - origin);
            var (tri, t) = BruteForce(v, tris, ray);
            bool hit = col.Raycast(ray, out var h, 1000f);
            if (tri < 0) { Assert.False(hit, $"ray {r}: tree found triangle {h.triangleIndex}, brute force none"); continue; }
            Assert.True(hit, $"ray {r}: tree missed triangle {tri}");
            // The two tests round differently where a ray grazes a triangle.
            Assert.True(MathF.Abs(t - h.distance) < 1e-3f + 2e-5f * t, $"ray {r}: {h.distance} vs {t}");
            agreedHits++;
        }
        Assert.True(agreedHits > 100, $"only {agreedHits} rays hit anything");
        Assert.Equal(count, TriangleTree.For(mesh).TriangleCount);

        // Hover casts run on every frame the pointer moves: once the tree is there they allocate nothing.
        var probe = new Ray(new Vector3(0, 0, -90), new Vector3(0.1f, 0.05f, 1f));
        col.Raycast(probe, out _, 1000f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 20; r++) col.Raycast(probe, out _, 1000f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Axis_aligned_rays_along_box_faces_do_not_fall_through()
    {
        using var host = new HeadlessHost();
        // A flat grid in y = 0: rays parallel to x and z run exactly in the nodes' zero-thickness boxes.
        var col = new GameObject("floor").AddComponent<MeshCollider>();
        col.sharedMesh = MeshPrimitives.Plane(100, 100, 40);
        Assert.True(col.Raycast(new Ray(new Vector3(3.3f, 10, 7.1f), Vector3.down), out var hit, 100f));
        Assert.Equal(10f, hit.distance, 3);
        Assert.False(col.Raycast(new Ray(new Vector3(-200, 0, 0.3f), Vector3.right), out _, 1000f));
    }
}
