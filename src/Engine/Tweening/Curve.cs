namespace Velto.Engine.Tweening;

/// <summary>A curve key. Tangents are slopes (value per unit of time).</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>A keyed curve, cubic Hermite between keys and flat outside the key range.</summary>
public sealed class Curve
{
    /// <summary>Keys sorted by time. Keep them sorted if you edit them.</summary>
    public Keyframe[] keys;

    public Curve(params Keyframe[] keys)
    {
        this.keys = keys == null ? Array.Empty<Keyframe>() : (Keyframe[])keys.Clone();
        SortByTime(this.keys);
    }

    // Stable, so keys sharing a time keep their order and make a step.
    static void SortByTime(Keyframe[] k)
    {
        for (int i = 1; i < k.Length; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].time > key.time) { k[j + 1] = k[j]; j--; }
            k[j + 1] = key;
        }
    }

    /// <summary>A straight line from (t0,v0) to (t1,v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-curve from (t0,v0) to (t1,v1), flat at both ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new Curve(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Time of the last key, or 0 without keys.</summary>
    public float Duration => keys.Length > 0 ? keys[keys.Length - 1].time : 0f;

    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (!(time > k[0].time)) return k[0].value; // also catches NaN
        if (time >= k[n - 1].time) return k[n - 1].value;

        // Last key with k.time <= time; it is never the final key here.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }

        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[lo + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;

        float u = (time - a.time) / dt;
        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
