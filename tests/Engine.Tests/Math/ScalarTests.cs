/*
 * Pins down the edge behaviour of the scalar and vector maths, of XML serialisation and of the
 * seeded random generator. Tests pass literal inputs and compare with worked answers, through Near
 * where rounding error is expected and Assert.Equal where the result must be exact. The smoothing
 * tests loop, feeding each result and its ref velocity into the next call. The random test reseeds
 * the shared generator before each sequence it compares.
 */
using System.Xml.Serialization;
using static Jingluo.Engine.Tests.Maths.MathAssert;

namespace Jingluo.Engine.Tests.Maths;

public class ScalarTests
{
    /// <summary>
    /// The difference target - current is reduced by whole turns: 10 to 350 gives 340 - 360 = -20.
    /// The two ends are not alike: -180 is excluded, so 0 to -180 comes back as +180, while 181
    /// becomes -179.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 90)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(180, 0, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(720, 0, 0)]
    [InlineData(0, 181, -179)]
    public void DeltaAngle_wraps_into_minus_180_exclusive_to_180_inclusive(float current, float target, float expected)
        => Near(expected, Mathf.DeltaAngle(current, target));

    /// <summary>
    /// Negative input wraps upwards, unlike the % operator: -370 + 2 * 360 = 350. The length itself
    /// is excluded, so 3 in a length of 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 3f, 2.5f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-370f, 360f, 350f)]
    public void Repeat_stays_in_zero_to_length(float t, float length, float expected) => Near(expected, Mathf.Repeat(t, length));

    /// <summary>
    /// Ties go to the even neighbour, so 1.5 and 2.5 both give 2; 2.6 is no tie and rounds
    /// normally.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    public void Rounding_is_half_to_even(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Mathf.Round(value));
    }

    [Fact]
    public void Small_helpers_handle_their_edges()
    {
        // Zero counts as positive, so the sign is not 0 here.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.1f));
        // Equal ends would divide by 2 - 2 = 0; the answer must be 0 instead.
        Assert.Equal(0f, Mathf.InverseLerp(2f, 2f, 5f));
        // The value climbs to 2 at t = 2 and then falls back, so t = 3 gives 1.
        Assert.Equal(1f, Mathf.PingPong(3f, 2f));
        // The short difference is +30, and half of it added to 350 is 365.
        Near(365f, Mathf.LerpAngle(350f, 20f, 0.5f)); // the short way, not wrapped
        Assert.Equal(3f, Mathf.Max(1f, 3f, 2f));
        // A plain cast would cut -1.5 to -1 both times; floor has to go down to -2.
        Assert.Equal(-2, Mathf.FloorToInt(-1.5f));
        Assert.Equal(-1, Mathf.CeilToInt(-1.5f));
        Assert.True(Mathf.IsPowerOfTwo(64));
        // Zero needs its own check, because the usual n & (n - 1) test is zero for it too.
        Assert.False(Mathf.IsPowerOfTwo(0));
        Assert.False(Mathf.IsPowerOfTwo(96));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        // The short difference is 290 - 360 = -70, so the step of 20 goes down, and the result
        // stays at -10 rather than wrapping to 350.
        Near(-10f, Mathf.MoveTowardsAngle(10f, 300f, 20f));
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_without_overshooting_and_respects_max_speed()
    {
        // Position and velocity carry over between calls; 300 steps of 1/60 s make 5 s, many times
        // the smoothing time of 0.3 s.
        float x = 0f, v = 0f;
        for (int i = 0; i < 300; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, Mathf.Infinity, 1f / 60f);
            Assert.True(x <= 10f, $"overshot to {x}");
        }
        Near(10f, x, 1e-3f);

        float y = 0f, w = 0f;
        // At most 5 units per second for 0.1 s allows 0.5 units, however far away the target is.
        y = Mathf.SmoothDamp(y, 1000f, ref w, 0.1f, 5f, 0.1f);
        Assert.True(y <= 0.5f + 1e-4f, $"moved {y} in 0.1 s at max speed 5");

        // Going up through 360 ends near 370 and going down ends near 10. DeltaAngle treats those
        // as equal, so the check on the raw angle is what tells the two routes apart.
        float angle = 350f, av = 0f;
        for (int i = 0; i < 300; i++) angle = Mathf.SmoothDampAngle(angle, 10f, ref av, 0.2f, Mathf.Infinity, 1f / 60f);
        Near(0f, Mathf.DeltaAngle(angle, 10f), 1e-2f); // went the short way, through 360
        Assert.True(angle > 359f);
    }

    [Fact]
    public void Vector_smoothing_stops_at_the_target()
    {
        Vector3 p = Vector3.zero, v = Vector3.zero, target = new(3, 4, 0);
        for (int i = 0; i < 400; i++) p = Vector3.SmoothDamp(p, target, ref v, 0.25f, 100f, 1f / 60f);
        Near(target, p, 1e-3f);
    }

    [Fact]
    public void Vector_basics_follow_the_conventions()
    {
        // A vector this short has no usable direction and normalises to zero, not to unit length.
        Assert.Equal(Vector3.zero, new Vector3(1e-6f, 0, 0).normalized);
        Near(1f, new Vector3(3, 0, 4).normalized.magnitude);
        // The == operator has a tolerance: a gap of about 1e-6 is equal, one of 1e-3 is not.
        Assert.True(new Vector3(1, 2, 3) == new Vector3(1, 2, 3.000001f));
        Assert.False(new Vector3(1, 2, 3) == new Vector3(1, 2, 3.001f));
        // Fixes the order and sign of the cross product; swapping the arguments would give left.
        Assert.Equal(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));
        Assert.Equal("(1.00, 2.50, -3.00)", new Vector3(1, 2.5f, -3).ToString());
        Assert.Equal("(1.0, 2.5)", new Vector2(1, 2.5f).ToString("F1"));
        Near(90f, Vector3.Angle(Vector3.forward, Vector3.right));
        Near(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up));
        Near(-90f, Vector3.SignedAngle(Vector3.forward, Vector3.left, Vector3.up));
        // The normal has length 2 and must not affect the result: using it unscaled would give y =
        // 5 - 2 * 10 = -15 instead of 0.
        Near(new Vector3(1, 0, 0), Vector3.ProjectOnPlane(new Vector3(1, 5, 0), Vector3.up * 2));
        Near(new Vector3(1, 1, 0), Vector3.Reflect(new Vector3(1, -1, 0), Vector3.up));
        Near(new Vector3(3, 0, 0), Vector3.ClampMagnitude(new Vector3(10, 0, 0), 3));
        Near(new Vector3(1, 0, 0), Vector3.MoveTowards(Vector3.zero, new Vector3(5, 0, 0), 1));
        Vector3 fromV2 = new Vector2(1, 2);
        Assert.Equal(new Vector3(1, 2, 0), fromV2);
    }

    [Fact]
    public void Xml_serialiser_writes_lower_case_fields_only()
    {
        // XmlSerializer writes public fields and also public read/write properties, so a settable
        // derived property would show up as an element unless it is excluded. The DoesNotContain
        // checks guard against that.
        string Xml<T>(T value)
        {
            var w = new StringWriter();
            new XmlSerializer(typeof(T)).Serialize(w, value);
            return w.ToString();
        }
        string v = Xml(new Vector3(1, 2, 3));
        Assert.Contains("<x>1</x>", v);
        Assert.Contains("<z>3</z>", v);
        Assert.DoesNotContain("magnitude", v);
        string q = Xml(Quaternion.Euler(10, 20, 30));
        Assert.Contains("<w>", q);
        Assert.DoesNotContain("eulerAngles", q);
        string r = Xml(new Rect(1, 2, 3, 4));
        Assert.Contains("<width>3</width>", r);
        Assert.DoesNotContain("xMax", r);
        string c = Xml(Color.red);
        Assert.Contains("<r>1</r>", c);

        var back = (Rect)new XmlSerializer(typeof(Rect)).Deserialize(new StringReader(r))!;
        Assert.Equal(new Rect(1, 2, 3, 4), back);
    }

    [Fact]
    public void Random_is_reproducible_and_keeps_to_its_ranges()
    {
        Random.InitState(42);
        float[] first = Enumerable.Range(0, 10).Select(_ => Random.value).ToArray();
        Random.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => Random.value).ToArray());
        Random.InitState(43);
        Assert.NotEqual(first, Enumerable.Range(0, 10).Select(_ => Random.value).ToArray());

        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The integer upper bound is excluded, so only 3, 4, 5 and 6 can occur; 2000 draws are
            // ample to see all four.
            int n = Random.Range(3, 7);
            Assert.InRange(n, 3, 6);
            seen.Add(n);
            Assert.InRange(Random.Range(-2f, 2f), -2f, 2f);
        }
        Assert.Equal(4, seen.Count);
        // An empty range returns its bound. With reversed bounds the first is still included and
        // the second excluded, giving 2 to 5.
        Assert.Equal(5, Random.Range(5, 5));
        Assert.InRange(Random.Range(5, 1), 2, 5);
    }
}
