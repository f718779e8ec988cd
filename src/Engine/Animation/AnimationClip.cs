namespace Velto.Engine.Animation;

/// <summary>A named point in a clip at which the animator calls a parameterless method on the components of its object.</summary>
public readonly struct AnimationEvent
{
    public readonly float time;
    public readonly string methodName;
    public AnimationEvent(float time, string methodName) { this.time = time; this.methodName = methodName; }
    public override string ToString() => $"{methodName}@{time:0.###}";
}

/// <summary>
/// A procedural animation: a pose function of time plus timed events. The pose function writes absolute local
/// values of bones through the <see cref="Rig"/>; bones it does not write stay at their rest pose.
/// Time passed to it is in seconds within [0, length].
/// </summary>
public sealed class AnimationClip
{
    public string name;
    /// <summary>Duration in seconds.</summary>
    public float length;
    public bool loop;
    public Action<Rig, float>? pose;
    /// <summary>
    /// Samples per second at which the pose is baked, or 0 to call the pose function at every evaluation. A baked clip
    /// runs its pose function once per sample for each distinct rig shape and is then read back by interpolation,
    /// so a crowd of alike figures pays for it once. Only pose functions of time alone may be baked.
    /// </summary>
    public float bakeRate;

    readonly List<AnimationEvent> eventList = new();

    public AnimationClip() : this("Clip", 1f, false) { }

    public AnimationClip(string name, float length, bool loop, Action<Rig, float>? pose = null)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.pose = pose;
    }

    /// <summary>Events sorted by time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Adds an event; times outside [0, length] are clamped when played.</summary>
    public AnimationClip AddEvent(float time, string methodName)
    {
        if (string.IsNullOrEmpty(methodName)) throw new ArgumentException("An animation event needs a method name.", nameof(methodName));
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > time) i--;
        eventList.Insert(i, new AnimationEvent(time, methodName));
        return this;
    }

    public void ClearEvents() => eventList.Clear();

    /// <summary>Length used for time arithmetic: never zero.</summary>
    internal float SafeLength => length > 1e-4f ? length : 1e-4f;

    /// <summary>Clip-local time for a state time that keeps running: wraps for loops, holds the last frame otherwise.</summary>
    internal float LocalTime(double stateTime)
    {
        double len = SafeLength;
        if (stateTime <= 0) return 0;
        if (loop)
        {
            double t = stateTime % len;
            return (float)t;
        }
        return (float)Math.Min(stateTime, len);
    }

    public override string ToString() => $"AnimationClip({name}, {length:0.###}s{(loop ? ", loop" : "")})";
}
