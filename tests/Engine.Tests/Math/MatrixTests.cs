/*
 * Checks 4x4 matrices: building them from position, rotation and scale, inverting, reading parts
 * back, and the projection and look-at forms. Most expected values come from the same operation
 * done step by step with vectors and quaternions, so a matrix result is compared with an
 * independent path. Near absorbs float rounding, and exact equality is kept for values that are
 * merely stored or copied.
 */
using static Jingluo.Engine.Tests.Maths.MathAssert;

namespace Jingluo.Engine.Tests.Maths;

public class MatrixTests
{
    /// <summary>
    /// P, Q and S are shared inputs. The scale differs per axis and the rotation is oblique, so
    /// swapping scale and rotation would change the results.
    /// </summary>
    static readonly Vector3 P = new(3, -2, 5);
    static readonly Quaternion Q = Quaternion.Euler(20, 130, -35);
    static readonly Vector3 S = new(2, 0.5f, 3);

    [Fact]
    public void TRS_scales_then_rotates_then_moves_and_its_inverse_undoes_it()
    {
        Matrix4x4 m = Matrix4x4.TRS(P, Q, S);
        Vector3 v = new(1, 2, -1);
        Near(P + Q * Vector3.Scale(v, S), m.MultiplyPoint3x4(v));
        Near(P + Q * Vector3.Scale(v, S), m.MultiplyPoint(v));
        // MultiplyVector leaves out the translation, so P is missing from the expected value.
        Near(Q * Vector3.Scale(v, S), m.MultiplyVector(v));
        Near(v, m.inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(v)));

        Matrix4x4 product = m * m.inverse;
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
            Near(r == c ? 1 : 0, product[r, c]);

        // The rightmost factor acts on a point first, so this product scales, rotates, then moves.
        // Reversing it would also scale and turn the translation.
        Matrix4x4 composed = Matrix4x4.Translate(P) * Matrix4x4.Rotate(Q) * Matrix4x4.Scale(S);
        for (int i = 0; i < 16; i++) Near(m[i], composed[i]);
    }

    [Fact]
    public void Parent_child_composition_matches_applying_each_transform_in_turn()
    {
        Matrix4x4 parent = Matrix4x4.TRS(P, Q, S);
        Matrix4x4 child = Matrix4x4.TRS(new Vector3(0, 1, 0), Quaternion.Euler(0, 0, 90), Vector3.one * 0.5f);
        Vector3 v = new(4, 0, 1);
        // The child is applied first, so it stands on the right of the product.
        Near(parent.MultiplyPoint3x4(child.MultiplyPoint3x4(v)), (parent * child).MultiplyPoint3x4(v));
    }

    [Fact]
    public void Rotation_and_scale_can_be_read_back_from_a_TRS_matrix()
    {
        Matrix4x4 m = Matrix4x4.TRS(P, Q, S);
        SameRotation(Q, m.rotation, 0.05f);
        Near(S, m.lossyScale);
        Near(P, m.GetPosition());
        Assert.True(m.ValidTRS());
    }

    [Fact]
    public void Singular_matrix_inverts_to_zero_instead_of_garbage()
    {
        // A Y scale of 0 flattens space and makes the determinant 0, so no inverse exists; the
        // zero matrix is the agreed answer.
        Matrix4x4 flat = Matrix4x4.Scale(new Vector3(1, 0, 1));
        Assert.Equal(Matrix4x4.zero, flat.inverse);
    }

    [Fact]
    public void Indexer_rows_and_columns_agree_with_fields()
    {
        Matrix4x4 m = Matrix4x4.Translate(P);
        // Indices are row, then column, and the translation fills column 3. So m13 is row 1,
        // column 3, which holds P.y.
        Assert.Equal(P.x, m[0, 3]);
        Assert.Equal(P.y, m.m13);
        Assert.Equal(new Vector4(P.x, P.y, P.z, 1), m.GetColumn(3));
        Assert.Equal(new Vector4(0, 1, 0, P.y), m.GetRow(1));
        // Fills column 0 from the top down: row 1 gets 8 and row 3 gets 6.
        m.SetColumn(0, new Vector4(9, 8, 7, 6));
        Assert.Equal(8, m.m10);
        Assert.Equal(6, m[3, 0]);
    }

    [Theory]
    [InlineData(60, 1.5f, 0.3f, 1000f)]
    [InlineData(30, 0.5f, 1f, 50f)]
    public void Perspective_maps_near_to_minus_one_and_far_to_plus_one(float fov, float aspect, float near, float far)
    {
        Matrix4x4 p = Matrix4x4.Perspective(fov, aspect, near, far);
        // The camera looks along -Z, so a plane at distance near lies at z = -near. MultiplyPoint
        // divides by w, which brings the result into the -1 to 1 range.
        Near(-1f, p.MultiplyPoint(new Vector3(0, 0, -near)).z);
        // The far plane gets a looser limit, since a large far-to-near ratio costs float
        // precision.
        Near(1f, p.MultiplyPoint(new Vector3(0, 0, -far)).z, 1e-3f);
        // The top edge of the frustum at the near plane lands on y = +1, the right edge on x = +1.
        float halfHeight = near * MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        Near(1f, p.MultiplyPoint(new Vector3(0, halfHeight, -near)).y);
        Near(1f, p.MultiplyPoint(new Vector3(halfHeight * aspect, 0, -near)).x);
    }

    [Fact]
    public void Ortho_maps_the_box_onto_the_unit_cube()
    {
        Matrix4x4 o = Matrix4x4.Ortho(-4, 6, -2, 3, 0.5f, 20);
        Near(new Vector3(-1, -1, -1), o.MultiplyPoint(new Vector3(-4, -2, -0.5f)));
        Near(new Vector3(1, 1, 1), o.MultiplyPoint(new Vector3(6, 3, -20)));
        // The middle of the box, such as (-4 + 6) / 2 = 1 on X and -(0.5 + 20) / 2 = -10.25 on Z,
        // must land on the origin.
        Near(new Vector3(0, 0, 0), o.MultiplyPoint(new Vector3(1, 0.5f, -10.25f)));
    }

    [Fact]
    public void LookAt_places_an_object_facing_its_target()
    {
        Matrix4x4 m = Matrix4x4.LookAt(new Vector3(0, 0, -10), new Vector3(10, 0, 0), Vector3.up);
        Near(new Vector3(0, 0, -10), m.MultiplyPoint3x4(Vector3.zero));
        // The target lies (10, 0, 10) away from the eye, which normalizes to the diagonal between
        // +X and +Z.
        Near(new Vector3(1, 0, 1).normalized, m.MultiplyVector(Vector3.forward));
    }
}
