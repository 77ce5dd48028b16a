// 4×4 matrix acting on column vectors (p' = M·p), indexed [row, column]. Projections use the OpenGL clip
// convention: view space looks down −Z and depth maps near → −1, far → +1.
using System.Globalization;

namespace Jingluo.Engine;

/// <summary>
/// Sixteen named floats hold the elements, and the two indexers map a row and column, or one flat
/// index, onto them. Static factories build affine and projection matrices, the product operator
/// chains them with the right operand acting first, and the multiply methods apply the result to
/// points, directions or full Vector4 values. Inverse and determinant are delegated to
/// System.Numerics through ToNumerics, with FromNumerics bringing the inverse back. The rotation
/// and lossyScale getters take a TRS matrix apart again and must agree on which axis carries a
/// mirror flip. As a mutable value type, it changes only the variable a setter is called on.
/// </summary>
[Serializable]
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// Declared column by column, so the declaration order matches the flat index: m10 is element 1
    /// and m01 is element 4. Reordering the fields would change the struct's sequential memory
    /// layout.
    /// </summary>
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>
    /// All sixteen elements are 0, which is also what an uninitialised matrix holds; start from
    /// identity when an unchanged transform is wanted.
    /// </summary>
    public static Matrix4x4 zero => default;
    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    /// <summary>
    /// Both arguments must lie in 0..3. Only the combined index is range checked, so row 4, column
    /// 0 becomes index 4 and reaches m01 instead of throwing.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>Column-major element access: index = row + 4·column.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20, 3 => m30,
            4 => m01, 5 => m11, 6 => m21, 7 => m31,
            8 => m02, 9 => m12, 10 => m22, 11 => m32,
            12 => m03, 13 => m13, 14 => m23, 15 => m33,
            _ => throw new IndexOutOfRangeException("Invalid matrix index."),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break; case 1: m10 = value; break; case 2: m20 = value; break; case 3: m30 = value; break;
                case 4: m01 = value; break; case 5: m11 = value; break; case 6: m21 = value; break; case 7: m31 = value; break;
                case 8: m02 = value; break; case 9: m12 = value; break; case 10: m22 = value; break; case 11: m32 = value; break;
                case 12: m03 = value; break; case 13: m13 = value; break; case 14: m23 = value; break; case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Invalid matrix index.");
            }
        }
    }

    /// <summary>
    /// For an affine matrix, columns 0 to 2 are the images of the X, Y and Z axes and column 3 is
    /// the translation; rotation and lossyScale build on this.
    /// </summary>
    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);
    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x; this[1, index] = column.y; this[2, index] = column.z; this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x; this[index, 1] = row.y; this[index, 2] = row.z; this[index, 3] = row.w;
    }

    public readonly Vector3 GetPosition() => new(m03, m13, m23);

    /// <summary>
    /// Compares exactly with no tolerance, so a product that should cancel out but leaves 0.9999999
    /// on the diagonal gives false.
    /// </summary>
    public readonly bool isIdentity => Equals(identity);

    public readonly Matrix4x4 transpose => Transpose(this);
    public readonly Matrix4x4 inverse => Inverse(this);
    /// <summary>
    /// A matrix and its transpose have the same determinant, so the swapped layout made by
    /// ToNumerics needs no undoing here.
    /// </summary>
    public readonly float determinant => ToNumerics(this).GetDeterminant();

    /// <summary>Rotation part of a TRS matrix (scale divided out of the columns).</summary>
    public readonly Quaternion rotation
    {
        get
        {
            // Normalising each column removes that axis's scale, leaving only directions. This
            // presumes the columns are perpendicular, as TRS produces them.
            Vector3 c0 = ((Vector3)GetColumn(0)).normalized, c1 = ((Vector3)GetColumn(1)).normalized, c2 = ((Vector3)GetColumn(2)).normalized;
            // FromBasis can only express a right-handed basis, and a negative triple product means
            // the basis is mirrored. Scale (1, −1, 1) arrives here with c1 = (0, −1, 0); negating
            // c0 gives a half turn about Z, which pairs with the scale (−1, 1, 1) reported by
            // lossyScale.
            if (Vector3.Dot(Vector3.Cross(c0, c1), c2) < 0f) c0 = -c0; // mirrored: fold the flip into the scale
            return Quaternion.FromBasis(c0, c1, c2);
        }
    }

    public readonly Vector3 lossyScale
    {
        get
        {
            Vector3 s = new(((Vector3)GetColumn(0)).magnitude, ((Vector3)GetColumn(1)).magnitude, ((Vector3)GetColumn(2)).magnitude);
            // Column lengths lose their sign, and a negative determinant reveals an odd number of
            // negative scales. The flip goes on X because rotation negates the X column; changing
            // one without the other would stop TRS from rebuilding the matrix.
            if (determinant < 0f) s.x = -s.x;
            return s;
        }
    }

    /// <summary>
    /// The bottom row must be (0, 0, 0, 1) within 1e-6, which rules out projections, and a zero
    /// scale on any axis fails through the determinant.
    /// </summary>
    public readonly bool ValidTRS() => MathF.Abs(m30) + MathF.Abs(m31) + MathF.Abs(m32) < 1e-6f && MathF.Abs(m33 - 1f) < 1e-6f && determinant != 0f;

    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    public static Matrix4x4 Transpose(Matrix4x4 m) => new()
    {
        m00 = m.m00, m01 = m.m10, m02 = m.m20, m03 = m.m30,
        m10 = m.m01, m11 = m.m11, m12 = m.m21, m13 = m.m31,
        m20 = m.m02, m21 = m.m12, m22 = m.m22, m23 = m.m32,
        m30 = m.m03, m31 = m.m13, m32 = m.m23, m33 = m.m33,
    };

    /// <summary>The inverse, or the zero matrix when m is singular.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m)
        => System.Numerics.Matrix4x4.Invert(ToNumerics(m), out var inv) ? FromNumerics(inv) : zero;

    // System.Numerics is row-vector based, so its M_rc holds our m_cr; inversion commutes with transposition.
    internal static System.Numerics.Matrix4x4 ToNumerics(Matrix4x4 m) => new(
        m.m00, m.m10, m.m20, m.m30,
        m.m01, m.m11, m.m21, m.m31,
        m.m02, m.m12, m.m22, m.m32,
        m.m03, m.m13, m.m23, m.m33);

    /// <summary>
    /// Uses the same element pairing as ToNumerics in reverse (M12 and m10 trade places), so a
    /// round trip preserves every element. Change the two together.
    /// </summary>
    internal static Matrix4x4 FromNumerics(System.Numerics.Matrix4x4 n) => new()
    {
        m00 = n.M11, m10 = n.M12, m20 = n.M13, m30 = n.M14,
        m01 = n.M21, m11 = n.M22, m21 = n.M23, m31 = n.M24,
        m02 = n.M31, m12 = n.M32, m22 = n.M33, m32 = n.M34,
        m03 = n.M41, m13 = n.M42, m23 = n.M43, m33 = n.M44,
    };

    public static Matrix4x4 Translate(Vector3 v)
    {
        Matrix4x4 m = identity;
        m.m03 = v.x; m.m13 = v.y; m.m23 = v.z;
        return m;
    }

    /// <summary>
    /// m33 has to be 1: with 0 there, a transformed point would get w = 0 and MultiplyPoint would
    /// divide by it.
    /// </summary>
    public static Matrix4x4 Scale(Vector3 v) => new() { m00 = v.x, m11 = v.y, m22 = v.z, m33 = 1f };

    public static Matrix4x4 Rotate(Quaternion q)
    {
        // Expects a unit quaternion and doesn't normalise, so another length gives a distorted
        // matrix. For 90° about Z, q = (0, 0, 0.7071, 0.7071), so zz = 1 and wz = 1, giving m00 =
        // 0 and m10 = 1: +X turns to +Y.
        float x = q.x * 2f, y = q.y * 2f, z = q.z * 2f;
        float xx = q.x * x, yy = q.y * y, zz = q.z * z;
        float xy = q.x * y, xz = q.x * z, yz = q.y * z;
        float wx = q.w * x, wy = q.w * y, wz = q.w * z;
        return new Matrix4x4
        {
            m00 = 1f - (yy + zz), m10 = xy + wz, m20 = xz - wy,
            m01 = xy - wz, m11 = 1f - (xx + zz), m21 = yz + wx,
            m02 = xz + wy, m12 = yz - wx, m22 = 1f - (xx + yy),
            m33 = 1f,
        };
    }

    /// <summary>Translation · Rotation · Scale: scale first, then rotate, then move.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        Matrix4x4 m = Rotate(q);
        // Scaling whole columns equals multiplying by Scale(s) on the right, without a full matrix
        // product. Scaling rows instead would stretch along world axes after the rotation.
        m.m00 *= s.x; m.m10 *= s.x; m.m20 *= s.x;
        m.m01 *= s.y; m.m11 *= s.y; m.m21 *= s.y;
        m.m02 *= s.z; m.m12 *= s.z; m.m22 *= s.z;
        m.m03 = pos.x; m.m13 = pos.y; m.m23 = pos.z;
        return m;
    }

    /// <summary>Object-to-world matrix of something at from whose +Z points at to.</summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up)
        => TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);

    /// <summary>Perspective projection, vertical fov in degrees.</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // Cotangent of the half angle: a fov of 90 gives f = 1, and a narrower fov gives a larger
        // f and so more magnification.
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        // Negative when zFar exceeds zNear, which supplies the signs of m22 and m23. With near 1
        // and far 3 they are −2 and −3: z = −1 gives −1 / 1 = −1, and z = −3 gives 3 / 3 = 1.
        float depth = zNear - zFar;
        // With m32 = −1 and m33 left at 0, clip w equals −z, the distance in front of the viewer.
        // Dividing by it creates the perspective shrink.
        return new Matrix4x4
        {
            m00 = f / aspect,
            m11 = f,
            m22 = (zFar + zNear) / depth,
            m23 = 2f * zFar * zNear / depth,
            m32 = -1f,
        };
    }

    /// <summary>
    /// Maps the box linearly onto −1..1 and leaves w at 1. With left 0 and right 800, m00 = 0.0025
    /// and m03 = −1, so x = 800 lands on 1. The two bounds of each pair must differ, or the
    /// divisions yield infinities or NaN.
    /// </summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>
    /// The four edges are measured on the near plane. Off-centre terms sit in the z column so that,
    /// after division by −z, they become a constant shift; with symmetric edges they vanish and the
    /// result matches Perspective.
    /// </summary>
    public static Matrix4x4 Frustum(float left, float right, float bottom, float top, float zNear, float zFar) => new()
    {
        m00 = 2f * zNear / (right - left),
        m02 = (right + left) / (right - left),
        m11 = 2f * zNear / (top - bottom),
        m12 = (top + bottom) / (top - bottom),
        m22 = -(zFar + zNear) / (zFar - zNear),
        m23 = -2f * zFar * zNear / (zFar - zNear),
        m32 = -1f,
    };

    /// <summary>Transforms a point including the perspective divide.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        float y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        float z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        // For an affine matrix w is 1 and this step changes nothing, so MultiplyPoint3x4 gives the
        // same answer with less work. When w is 0 the result holds infinities or NaN, not an
        // exception.
        w = 1f / w;
        return new Vector3(x * w, y * w, z * w);
    }

    /// <summary>Transforms a point by an affine matrix (bottom row ignored).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Leaves out column 3, so directions and offsets ignore translation but still take on rotation
    /// and scale. Surface normals under non-uniform scale need the inverse transpose instead.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>
    /// (a * b) * v equals a * (b * v), so b acts first and swapping the operands generally changes
    /// the result.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Matrix4x4 r = default;
        for (int row = 0; row < 4; row++)
        for (int col = 0; col < 4; col++)
            r[row, col] = a[row, 0] * b[0, col] + a[row, 1] * b[1, col] + a[row, 2] * b[2, col] + a[row, 3] * b[3, col];
        return r;
    }

    /// <summary>
    /// No perspective divide takes place: the caller gets w back. An input w of 1 picks up the
    /// translation and 0 ignores it.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(Matrix4x4 other)
    {
        // float.Equals treats NaN as equal to NaN, unlike ==, so a matrix containing NaN still
        // equals itself, as hashed collections require.
        for (int i = 0; i < 16; i++) if (!this[i].Equals(other[i])) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // A missing format means five decimals, and a missing provider means the invariant
        // culture, so output doesn't vary with the machine's locale. Cells are separated by tabs,
        // and each row, the last included, ends with a newline.
        format = string.IsNullOrEmpty(format) ? "F5" : format;
        formatProvider ??= CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (c > 0) sb.Append('\t');
                sb.Append(this[r, c].ToString(format, formatProvider));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
