using Velto.Engine;
using Velto.Engine.Physics;

/// <summary>A component that takes 2D trigger reports passed on by a <see cref="TriggerEvent2D"/>.</summary>
public interface ITrigger2DReceiver
{
    void TriggerEnter2D(Collider2D other);
    void TriggerStay2D(Collider2D other) { }
    void TriggerExit2D(Collider2D other) { }
}

/// <summary>Passes this object's 2D trigger reports on to the receivers on <see cref="target"/>.</summary>
public class TriggerEvent2D : Behaviour
{
    public GameObject? target;

    // enabled receivers only, as the engine sends them; a copy, in case a receiver changes the object
    readonly List<ITrigger2DReceiver> receivers = new(4);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (target != null)
            foreach (var r in Receivers()) r.TriggerEnter2D(other);
        Log.Info(other.gameObject.name);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (target != null)
            foreach (var r in Receivers()) r.TriggerStay2D(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (target != null)
            foreach (var r in Receivers()) r.TriggerExit2D(other);
    }

    List<ITrigger2DReceiver> Receivers()
    {
        receivers.Clear();
        if (!target.IsAlive()) return receivers;
        target.GetComponents(receivers);
        for (int i = receivers.Count - 1; i >= 0; i--)
            if (receivers[i] is Behaviour b && !b.enabled) receivers.RemoveAt(i);
        return receivers;
    }
}
