// Large meshes reach the GPU in chunks of at most 65,535 vertices (16-bit indices): every triangle must come
// out of its chunk as the same three mesh vertices, in order, whatever the chunk size and however the
// triangles share vertices across chunk borders.
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.App.Tests;

public class MeshChunkTests
{
    [Theory]
    [InlineData(3, 40, 30)]       // a chunk per triangle
    [InlineData(7, 40, 200)]      // vertices shared across many chunk borders
    [InlineData(1000, 40, 200)]   // one chunk for all
    [InlineData(50, 500, 3000)]
    public void Every_triangle_keeps_its_vertices_and_no_chunk_is_too_large(int maxVertices, int vertexCount, int triangleCount)
    {
        var random = new System.Random(maxVertices * 31 + triangleCount);
        var tris = new int[triangleCount * 3];
        for (int i = 0; i < tris.Length; i++) tris[i] = random.Next(vertexCount);

        var back = new List<int>();
        int chunks = 0;
        GpuCache.Split(tris, vertexCount, maxVertices, (verts, indices) =>
        {
            chunks++;
            Assert.InRange(verts.Count, 1, maxVertices);
            Assert.Equal(verts.Count, verts.Distinct().Count());
            Assert.Equal(0, indices.Count % 3);
            foreach (ushort i in indices) back.Add(verts[i]);
        });
        Assert.Equal(tris, back);
        if (maxVertices >= vertexCount) Assert.Equal(1, chunks);
    }
}
