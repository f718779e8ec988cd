using System.Collections;
using Velto.Engine;
using Velto.Engine.UI;

/// <summary>
/// A screen or panel that comes in and goes out after delays of game time, raising <see cref="onIn"/> and
/// <see cref="onOut"/>. Every <see cref="In"/> and <see cref="Out"/> cancels what is pending and starts afresh;
/// even a delay of 0 waits for the next frame. Nothing runs while the page's object is inactive.
/// </summary>
public class UIPage : Behaviour
{
    public bool triggerInOnStart;
    public bool activeWhenIn;
    public bool disactiveWhenOut;
    public float delayDisactive = 1f;
    public float delayIn;
    public float delayOut;
    public readonly EventList onIn = new();
    public readonly EventList onOut = new();

    bool state;

    public bool State
    {
        get => state;
        set
        {
            state = value;
            if (value) In();
            else Out();
        }
    }

    protected override void Start()
    {
        if (triggerInOnStart) onIn.Invoke();
    }

    public void In()
    {
        if (activeWhenIn) gameObject.SetActive(true);
        StopAllCoroutines();
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(In_Internal());
    }

    public void Out()
    {
        StopAllCoroutines();
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(Out_Internal());
    }

    IEnumerator In_Internal()
    {
        yield return new WaitForSeconds(delayIn);
        state = true;
        onIn.Invoke();
    }

    IEnumerator Out_Internal()
    {
        yield return new WaitForSeconds(delayOut);
        state = false;
        if (disactiveWhenOut) StartCoroutine(Disactive());
        onOut.Invoke();
    }

    IEnumerator Disactive()
    {
        yield return new WaitForSeconds(delayDisactive);
        gameObject.SetActive(false);
    }
}
