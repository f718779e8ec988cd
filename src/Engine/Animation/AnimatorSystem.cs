using Velto.Engine.Rendering;


namespace Velto.Engine.Animation;

/// <summary>Advances every enabled animator once per frame, after Update.</summary>
public sealed partial class AnimatorSystem
{
    readonly Runtime rt;
    readonly List<Animator?> animators = new(64); // a removed animator leaves a null hole
    int holes;

    internal AnimatorSystem(Runtime rt) { this.rt = rt; }

    /// <summary>Number of enabled animators.</summary>
    public int Count => animators.Count - holes;

    internal void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = animators.Count;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.systemSlot < 0) return;
        animators[a.systemSlot] = null;
        a.systemSlot = -1;
        holes++;
    }

    internal void Update(float dt)
    {
        // Animators enabled during the loop are appended and start next frame; disabled ones leave a hole.
        int n = animators.Count;
        var cam = Camera.main;
        int frame = rt.Time.frameCount;
        bool cull = cam != null;
        var eye = cam != null ? cam.transform.position : default;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null || !a.isActiveAndEnabled) continue;
            // far from the camera an animator waits: nothing is seen, and the game's far figures only idle
            if (cull && !float.IsPositiveInfinity(a.cullDistance)
                && System.Numerics.Vector3.DistanceSquared(a.transform.position, eye) > a.cullDistance * a.cullDistance) continue;
            float step = dt;
            if (a.tickEvery > 1)
            {
                a.pendingDt += dt;
                if ((frame + i) % a.tickEvery != 0) continue;
                step = a.pendingDt;
                a.pendingDt = 0;
            }
            try { a.Tick(step); }
            catch (Exception e) { rt.Log.Exception(e, a); if (rt.Options.StrictExceptions) throw; }
        }
        if (holes > 16 && holes > animators.Count / 4) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a == null) continue;
            a.systemSlot = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }
}
