// GPU copies of engine meshes and textures, re-uploaded when the engine object's version changes and
// released when it is destroyed. raylib indexes meshes with 16 bits, so large meshes are cut into chunks
// of at most 65,535 vertices.
using Raylib_cs;
using SN = System.Numerics;

namespace Jingluo.Engine.RaylibBackend;

internal sealed unsafe class GpuCache : IDisposable
{
    const int MaxChunkVertices = 65535;

    sealed class MeshEntry { public int version = -1; public List<Raylib_cs.Mesh> chunks = new(); }
    sealed class TextureEntry { public int version = -1; public int limit = -1; public Raylib_cs.Texture2D texture; }

    readonly Dictionary<Jingluo.Engine.Mesh, MeshEntry> meshes = new();
    readonly Dictionary<Jingluo.Engine.Texture2D, TextureEntry> textures = new();
    Raylib_cs.Texture2D white;
    int sweepCountdown;

    public Raylib_cs.Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                Image img = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
                white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return white;
        }
    }

    public List<Raylib_cs.Mesh> MeshChunks(Jingluo.Engine.Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var entry)) meshes[mesh] = entry = new MeshEntry();
        if (entry.version != mesh.version)
        {
            foreach (var c in entry.chunks) Raylib.UnloadMesh(c);
            entry.chunks.Clear();
            Upload(mesh, entry.chunks);
            entry.version = mesh.version;
        }
        return entry.chunks;
    }

    /// <summary>The texture's GPU copy at the quality's mipmap limit (0 full, 1 half, 2 quarter).</summary>
    public Raylib_cs.Texture2D Texture(Jingluo.Engine.Texture? texture, int mipmapLimit)
    {
        if (texture is not Jingluo.Engine.Texture2D t || t.IsDestroyed || t.width <= 0 || t.height <= 0) return White;
        if (!textures.TryGetValue(t, out var entry)) textures[t] = entry = new TextureEntry();
        if (entry.version != t.version || entry.limit != mipmapLimit)
        {
            if (entry.texture.Id != 0) Raylib.UnloadTexture(entry.texture);
            entry.texture = UploadTexture(t, mipmapLimit);
            entry.version = t.version;
            entry.limit = mipmapLimit;
        }
        return entry.texture;
    }

    /// <summary>Once in a while drops GPU copies of destroyed engine objects.</summary>
    public void Sweep()
    {
        if (--sweepCountdown > 0) return;
        sweepCountdown = 120;
        // Into reused lists: a sweep that finds nothing allocates nothing.
        deadMeshes.Clear();
        foreach (var m in meshes.Keys) if (m.IsDestroyed) deadMeshes.Add(m);
        foreach (var m in deadMeshes)
        {
            foreach (var c in meshes[m].chunks) Raylib.UnloadMesh(c);
            meshes.Remove(m);
        }
        deadTextures.Clear();
        foreach (var t in textures.Keys) if (t.IsDestroyed) deadTextures.Add(t);
        foreach (var t in deadTextures)
        {
            if (textures[t].texture.Id != 0) Raylib.UnloadTexture(textures[t].texture);
            textures.Remove(t);
        }
        deadMeshes.Clear();
        deadTextures.Clear();
    }

    readonly List<Jingluo.Engine.Mesh> deadMeshes = new();
    readonly List<Jingluo.Engine.Texture2D> deadTextures = new();

    static Raylib_cs.Texture2D UploadTexture(Jingluo.Engine.Texture2D t, int limit)
    {
        int w = t.width, h = t.height;
        Color32[] px = t.GetPixels32();
        int step = 1 << Math.Clamp(limit, 0, 2);
        int dw = Math.Max(1, w / step), dh = Math.Max(1, h / step);
        var bytes = new byte[dw * dh * 4];
        // Engine pixels are bottom row first, as OpenGL expects its texture rows, so rows copy straight. A
        // limit averages each step × step block (the mip level the limit starts at), clipped at the edges.
        for (int y = 0; y < dh; y++)
            for (int x = 0; x < dw; x++)
            {
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = y * step; sy < Math.Min(h, (y + 1) * step); sy++)
                    for (int sx = x * step; sx < Math.Min(w, (x + 1) * step); sx++)
                    {
                        Color32 c = px[sy * w + sx];
                        r += c.r; g += c.g; b += c.b; a += c.a; n++;
                    }
                int o = (y * dw + x) * 4;
                bytes[o] = (byte)(r / n); bytes[o + 1] = (byte)(g / n); bytes[o + 2] = (byte)(b / n); bytes[o + 3] = (byte)(a / n);
            }
        var tex = new Raylib_cs.Texture2D();
        fixed (byte* p = bytes)
            tex.Id = Rlgl.LoadTexture(p, dw, dh, PixelFormat.UncompressedR8G8B8A8, 1);
        tex.Width = dw; tex.Height = dh; tex.Mipmaps = 1; tex.Format = PixelFormat.UncompressedR8G8B8A8;
        Raylib.SetTextureFilter(tex, t.filterMode == Jingluo.Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    static void Upload(Jingluo.Engine.Mesh mesh, List<Raylib_cs.Mesh> into)
    {
        if (mesh.VertexSpan.Length == 0 || mesh.TriangleSpan.Length < 3) return;
        Split(mesh.TriangleSpan, mesh.VertexSpan.Length, MaxChunkVertices,
            (verts, indices) => into.Add(MakeChunk(mesh.VertexSpan, mesh.NormalSpan, mesh.UvSpan, verts, indices)));
    }

    /// <summary>Cuts a triangle list into chunks of at most <paramref name="maxVertices"/> vertices, in order:
    /// each chunk is handed over as the mesh vertices it uses and its triangles' indices into those (the lists
    /// are reused for the next chunk).</summary>
    internal static void Split(ReadOnlySpan<int> tris, int vertexCount, int maxVertices, Action<List<int>, List<ushort>> chunk)
    {
        // Made once at their largest, so that a large mesh leaves no trail of grown lists behind: each mesh
        // vertex's place in the chunk (-1 for none yet), the chunk's vertices and its indices.
        var map = new int[vertexCount];
        Array.Fill(map, -1);
        var chunkVerts = new List<int>(Math.Min(vertexCount, maxVertices));
        var chunkIndices = new List<ushort>(tris.Length);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if (chunkVerts.Count + 3 > maxVertices)
            {
                chunk(chunkVerts, chunkIndices);
                foreach (int src in chunkVerts) map[src] = -1;
                chunkVerts.Clear(); chunkIndices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = tris[t + k];
                int dst = map[src];
                if (dst < 0)
                {
                    dst = map[src] = chunkVerts.Count;
                    chunkVerts.Add(src);
                }
                chunkIndices.Add((ushort)dst);
            }
        }
        if (chunkIndices.Count > 0) chunk(chunkVerts, chunkIndices);
    }

    static Raylib_cs.Mesh MakeChunk(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Vector2> uv, List<int> verts, List<ushort> indices)
    {
        var m = new Raylib_cs.Mesh(verts.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        Span<float> pv = m.VerticesAs<float>();
        Span<float> pn = m.NormalsAs<float>();
        Span<float> pt = m.TexCoordsAs<float>();
        bool hasN = n.Length == v.Length, hasUv = uv.Length == v.Length;
        for (int i = 0; i < verts.Count; i++)
        {
            int s = verts[i];
            pv[i * 3] = v[s].x; pv[i * 3 + 1] = v[s].y; pv[i * 3 + 2] = v[s].z;
            Vector3 nn = hasN ? n[s] : Vector3.up;
            pn[i * 3] = nn.x; pn[i * 3 + 1] = nn.y; pn[i * 3 + 2] = nn.z;
            Vector2 tt = hasUv ? uv[s] : Vector2.zero;
            pt[i * 2] = tt.x; pt[i * 2 + 1] = tt.y;
        }
        Span<ushort> pi = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Count; i++) pi[i] = indices[i];
        Raylib.UploadMesh(ref m, false);
        // The GL buffers hold the data now (software GL keeps its own copy besides): the CPU arrays only
        // cost memory. The indices stay, since drawing asks whether a mesh has any.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        return m;
    }

    public static SN.Matrix4x4 ToRaylib(Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    public void Dispose()
    {
        foreach (var e in meshes.Values) foreach (var c in e.chunks) Raylib.UnloadMesh(c);
        foreach (var e in textures.Values) if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
        if (white.Id != 0) Raylib.UnloadTexture(white);
        meshes.Clear(); textures.Clear();
    }
}
