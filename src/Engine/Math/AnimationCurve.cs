// Keyed curves evaluated with cubic Hermite segments. Outside the keyed range the curve holds the end
// values unless a wrap mode says otherwise; an infinite tangent makes the segment a step.
namespace Jingluo.Engine;

/// <summary>
/// Once and Clamp share the value 1, so code can't tell them apart. Wrap gives only Loop and
/// PingPong a branch of their own; with the other modes the time stays out of range and Evaluate
/// answers with the nearest end value.
/// </summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

[Serializable]
public struct Keyframe
{
    /// <summary>
    /// Tangents are slopes, value per unit of time: inTangent shapes the segment that ends at this
    /// key, outTangent the one that starts here.
    /// </summary>
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"Keyframe({time}, {value}, {inTangent}, {outTangent})";
}

[Serializable]
public class AnimationCurve
{
    /// <summary>
    /// Kept in ascending time order, which Evaluate and SmoothTangents rely on. Keyframe is a
    /// struct, so the indexer hands out copies; a changed key has to come back through MoveKey or
    /// the keys setter.
    /// </summary>
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys.AddRange(keys);
        SortKeys();
    }

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>A copy of the keys in time order; assigning replaces them all.</summary>
    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            if (value != null) _keys.AddRange(value);
            SortKeys();
        }
    }

    public int length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>
    /// List.Sort is not stable. Keys with equal times, which the constructor and the keys setter
    /// accept but AddKey refuses, may end up in either order.
    /// </summary>
    private void SortKeys() => _keys.Sort((a, b) => a.time.CompareTo(b.time));

    /// <summary>Adds a key with flat tangents; returns its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        // Stops at the first key that is not earlier, so inserting there keeps the order: with
        // keys at 0, 1 and 3, a key at 2 lands at index 2.
        int i = 0;
        while (i < _keys.Count && _keys[i].time < key.time) i++;
        if (i < _keys.Count && _keys[i].time == key.time) return -1;
        _keys.Insert(i, key);
        return i;
    }

    /// <summary>Replaces the key at index; returns the key's new index after re-sorting, −1 on a clash.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        // The old key goes first so that a key keeping its time doesn't clash with itself. On a
        // clash with another key it returns to its old slot and the list is unchanged.
        Keyframe old = _keys[index];
        _keys.RemoveAt(index);
        int at = AddKey(key);
        if (at < 0) _keys.Insert(index, old);
        return at;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1) return _keys[0].value;
        float start = _keys[0].time, end = _keys[n - 1].time, span = end - start;
        // With keys from 0 to 2, time 3.5 becomes 1.5 under Loop and 0.5 under PingPong. In the
        // other modes it stays outside and meets the end checks below.
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        if (time <= start) return _keys[0].value;
        if (time >= end) return _keys[n - 1].value;

        // Time now lies strictly between the first and last key, so this search stops before
        // running off the list.
        int hi = 1;
        while (_keys[hi].time < time) hi++;
        return EvaluateSegment(_keys[hi - 1], _keys[hi], time);
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        // With all keys at one time there is no period to repeat and Repeat would divide by zero;
        // returning start makes Evaluate give the first key's value.
        if (span <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, span),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => time,
        };
    }

    private static float EvaluateSegment(Keyframe k0, Keyframe k1, float time)
    {
        float dt = k1.time - k0.time;
        if (dt <= 0f) return k1.value;
        // Either side being infinite is enough. This has to precede the blend, where an infinite
        // tangent would yield infinity or NaN.
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent)) return k0.value;
        float t = (time - k0.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        // h00 and h01 weigh the end values and add up to 1; h10 and h11 weigh the tangents, scaled
        // by dt because t runs from 0 to 1. At t = 0.5 the four are 0.5, 0.125, 0.5 and −0.125.
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * k0.value + h10 * dt * k0.outTangent + h01 * k1.value + h11 * dt * k1.inTangent;
    }

    /// <summary>Sets key i's tangents to the slope through its neighbours, blended toward flat by weight.</summary>
    public void SmoothTangents(int index, float weight)
    {
        if (index < 0 || index >= _keys.Count) return;
        Keyframe k = _keys[index];
        // At either end the key stands in for its missing neighbour, giving a one-sided slope; a
        // lone key gets slope 0. For (0, 0), (1, 5), (2, 4), index 1 gets slope 2, or 1 at weight
        // 0.5.
        Keyframe prev = _keys[System.Math.Max(0, index - 1)], next = _keys[System.Math.Min(_keys.Count - 1, index + 1)];
        float dt = next.time - prev.time;
        float slope = dt > 0f ? (next.value - prev.value) / dt : 0f;
        k.inTangent = k.outTangent = slope * (1f - weight);
        // k is a copy of the struct, so it must be stored back to take effect.
        _keys[index] = k;
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) => Linear(timeStart, value, timeEnd, value);

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        // With timeStart before timeEnd, equal slopes on the facing tangents turn the cubic into a
        // straight line. The outer tangents stay 0, as no segment reads them.
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        // Flat tangents reduce the blend to 3t² − 2t³, so a quarter of the way in time covers
        // about 0.156 of the change in value.
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }
}
