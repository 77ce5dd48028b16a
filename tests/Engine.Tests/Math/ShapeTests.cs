/*
 * Checks rectangles, boxes, planes, rays and animation curves against answers worked out by hand.
 * Each test builds its shape from literals, and several change it afterwards and query it again,
 * so later assertions depend on the edits above them. The cases lean on boundaries: touching
 * edges, rays that start inside or point away, and curve times outside the keys.
 */
using static Jingluo.Engine.Tests.Maths.MathAssert;

namespace Jingluo.Engine.Tests.Maths;

public class ShapeTests
{
    [Fact]
    public void Rect_edges_contains_and_overlaps()
    {
        Rect r = Rect.MinMaxRect(10, 20, 30, 60);
        Assert.Equal(new Rect(10, 20, 20, 40), r);
        Assert.Equal(new Vector2(20, 40), r.center);
        Assert.True(r.Contains(new Vector2(10, 20)));
        Assert.False(r.Contains(new Vector2(30, 40))); // max edge excluded
        // This one reaches 1 unit inside at the corner; the next only touches at x = 30, which
        // does not count as overlap.
        Assert.True(r.Overlaps(new Rect(29, 59, 5, 5)));
        Assert.False(r.Overlaps(new Rect(30, 20, 5, 5)));
        r.xMin = 0;
        Assert.Equal(30, r.xMax); // moving one edge keeps the other
        Assert.Equal(30, r.width);
    }

    [Fact]
    public void Bounds_encapsulate_contain_and_ray_entry()
    {
        // The second argument is the full size, so the box starts at -1 to 1. Encapsulating x = 3
        // moves only that one face.
        var b = new Bounds(Vector3.zero, Vector3.one * 2);
        b.Encapsulate(new Vector3(3, 0, 0));
        Near(new Vector3(3, 1, 1), b.max);
        Near(new Vector3(-1, -1, -1), b.min);
        // The maximum corner is inside here, unlike the maximum edge of a Rect.
        Assert.True(b.Contains(new Vector3(3, 1, 1)));
        Assert.False(b.Contains(new Vector3(3.1f, 0, 0)));

        // The ray enters through the face at x = -1, 4 units from its origin at -5.
        Assert.True(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), Vector3.right), out float d));
        Near(4f, d);
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), Vector3.left)));
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5, 5, 0), Vector3.right)));
        // A ray that starts inside counts as a hit at distance 0.
        Assert.True(b.IntersectRay(new Ray(Vector3.zero, Vector3.up), out d));
        Assert.Equal(0f, d);
    }

    [Fact]
    public void Plane_raycast_distance_and_closest_point()
    {
        var plane = new Plane(Vector3.up, new Vector3(0, 2, 0));
        Assert.True(plane.Raycast(new Ray(new Vector3(1, 5, 1), Vector3.down), out float enter));
        Near(3f, enter);
        // The plane lies behind the ray: the call returns false, yet enter still holds the
        // negative distance to it. The parallel ray below never crosses the plane.
        Assert.False(plane.Raycast(new Ray(new Vector3(1, 5, 1), Vector3.up), out enter));
        Assert.True(enter < 0f);
        Assert.False(plane.Raycast(new Ray(new Vector3(1, 5, 1), Vector3.right), out enter));
        Near(-1f, plane.GetDistanceToPoint(new Vector3(4, 1, 4)));
        Near(new Vector3(4, 2, 4), plane.ClosestPointOnPlane(new Vector3(4, 9, 4)));
        // The normal is scaled to unit length, and distance is minus the dot product of normal and
        // point: -(1 * 1) = -1.
        plane.SetNormalAndPosition(Vector3.forward * 3, new Vector3(0, 0, 1));
        Near(Vector3.forward, plane.normal);
        Near(-1f, plane.distance);
    }

    [Fact]
    public void Ray_direction_is_unit_length()
    {
        // The direction is normalised, so GetPoint(3) moves 3 units to z = 4, not 30.
        var ray = new Ray(new Vector3(1, 1, 1), new Vector3(0, 0, 10));
        Near(Vector3.forward, ray.direction);
        Near(new Vector3(1, 1, 4), ray.GetPoint(3));
    }

    [Fact]
    public void EaseInOut_is_flat_at_the_ends_symmetric_in_the_middle_and_clamped_outside()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 2, 10);
        Assert.Equal(2, curve.length);
        Near(5f, curve.Evaluate(1f));
        Near(0f, curve.Evaluate(-3f));
        Near(10f, curve.Evaluate(7f));
        // A straight line rises 5 per unit of time: 0.5 at 0.1 and 9.5 at 1.9.
        Assert.True(curve.Evaluate(0.1f) < 0.5f, "eases in slower than linear");
        Assert.True(curve.Evaluate(1.9f) > 9.5f, "eases out slower than linear");
        Near(10f - curve.Evaluate(0.5f), curve.Evaluate(1.5f));
    }

    [Fact]
    public void Linear_curve_and_added_keys_evaluate_in_time_order()
    {
        var linear = AnimationCurve.Linear(1, 2, 3, 6);
        // The slope is (6 - 2) / (3 - 1) = 2, so 1.5 gives 2 + 0.5 * 2 = 3.
        Near(3f, linear.Evaluate(1.5f));
        Near(5f, linear.Evaluate(2.5f));

        var curve = new AnimationCurve();
        // A curve without keys evaluates to 0, and one with a single key has that key's value at
        // any time.
        Assert.Equal(0f, curve.Evaluate(1f));
        curve.AddKey(2, 20);
        Near(20f, curve.Evaluate(-1f));
        curve.AddKey(0, 0);
        // AddKey returns the index where the key lands in time order. A time already taken returns
        // -1 and leaves the first value, 5, in place.
        Assert.Equal(1, curve.AddKey(1, 5));
        Assert.Equal(-1, curve.AddKey(1, 7));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(k => k.time));
        Near(5f, curve.Evaluate(1f));
        Assert.InRange(curve.Evaluate(1.5f), 5f, 20f);

        // An infinite tangent turns the segment into a step that holds 1 until the next key.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 3));
        Near(1f, step.Evaluate(0.9f));
    }
}
