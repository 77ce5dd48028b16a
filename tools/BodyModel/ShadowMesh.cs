// The body's shadow caster: the body mesh simplified much further (the depth pass only needs its outline and
// depth from the light, which the shadow bias blurs anyway), so the shadow map costs a fraction of the colour
// pass. Made from the committed body mesh, deterministically, beside it in the model folder.
using System.Numerics;
using Jingluo.App.Content;

namespace Jingluo.Tools.BodyModel;

public static class ShadowMesh
{
    public const int MaxTriangles = 16_000;
    public const float MaxEdge = 6f;

    public static MeshData Build(MeshData body)
    {
        int n = body.VertexCount;
        var verts = new Vector3[n];
        for (int i = 0; i < n; i++) verts[i] = body.Position(i);
        var tris = new int[body.Indices.Length];
        for (int i = 0; i < tris.Length; i++) tris[i] = (int)body.Indices[i];
        var (v, t, _) = Simplifier.Simplify(verts, tris, MirrorOf(verts), MaxTriangles, MaxEdge);

        // Face normals summed by area: the depth pass draws no lighting, but the file keeps a normal a vertex.
        var normals = new Vector3[v.Length];
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            normals[t[i]] += f; normals[t[i + 1]] += f; normals[t[i + 2]] += f;
        }
        var mesh = new MeshData { Positions = new float[v.Length * 3], Normals = new float[v.Length * 3], Indices = new uint[t.Length] };
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 nn = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            mesh.Positions[3 * i] = v[i].X; mesh.Positions[3 * i + 1] = v[i].Y; mesh.Positions[3 * i + 2] = v[i].Z;
            mesh.Normals[3 * i] = nn.X; mesh.Normals[3 * i + 1] = nn.Y; mesh.Normals[3 * i + 2] = nn.Z;
        }
        for (int i = 0; i < t.Length; i++) mesh.Indices[i] = (uint)t[i];
        return mesh;
    }

    /// <summary>Each vertex's image across x = 0 (the body mesh is exactly symmetric); a vertex without one is
    /// its own, which keeps the simplifier from pairing it.</summary>
    static int[] MirrorOf(Vector3[] verts)
    {
        var at = new Dictionary<Vector3, int>(verts.Length);
        for (int i = 0; i < verts.Length; i++) at.TryAdd(verts[i], i);
        var mirror = new int[verts.Length];
        for (int i = 0; i < verts.Length; i++)
            mirror[i] = at.TryGetValue(verts[i] with { X = -verts[i].X }, out int m) ? m : i;
        return mirror;
    }
}
