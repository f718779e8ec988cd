using System.Numerics;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>
/// Keeps the camera's view of the runner clear: tall track pieces (the hammer frames) that come between the
/// camera and the runner, or close in front of the camera, fade out while they are in the way and back in
/// after. Each faded renderer gets its own see-through copy of its material; the shared one comes back
/// once it is fully shown again.
/// </summary>
public class CameraClearView : Behaviour
{
    /// <summary>How far around the line from the camera to the runner a piece counts as in the way.</summary>
    public float clearance = 1.2f;
    public float fadedAlpha = 0.2f;
    /// <summary>Alpha change per second.</summary>
    public float fadeSpeed = 5f;

    sealed class Piece
    {
        public Renderer renderer = null!; // set where the piece is made
        public Material? own, seeThrough;
        public float alpha = 1f;
    }

    readonly List<Piece> pieces = new();
    bool gathered;

    /// <summary>Renderers under the track that rise above the walls and are no wider than the road: what the camera can run into.</summary>
    void Gather()
    {
        gathered = true;
        var track = GameObject.Find("Track");
        if (track == null) return;
        foreach (var r in track.GetComponentsInChildren<MeshRenderer>(true))
        {
            var b = r.bounds;
            if (b.Max.Y < 2.5f || b.Size.X > 12f || b.Size.Z > 12f) continue;
            pieces.Add(new Piece { renderer = r });
        }
    }

    protected override void LateUpdate()
    {
        if (!gathered) Gather();
        if (pieces.Count == 0) return;
        var cam = Camera.main;
        var runner = GameManagerVelto.Live?.player;
        if (cam == null || runner == null) return;
        var eye = cam.transform.position;
        var target = runner.transform.position + Vector3.UnitY * 1.2f;
        float step = fadeSpeed * Time.deltaTime;
        float zLo = MathF.Min(eye.Z, target.Z) - clearance, zHi = MathF.Max(eye.Z, target.Z) + clearance;
        var grow = new Vector3(clearance);
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var r = p.renderer;
            if (!r.IsAlive()) continue;
            bool inWay = false;
            if (r.gameObject.activeInHierarchy)
            {
                var b = r.bounds;
                if (b.Max.Z >= zLo && b.Min.Z <= zHi)
                    inWay = LabelSight.Crosses(eye, target - eye, new Aabb(b.Min - grow, b.Max + grow));
            }
            float want = inWay ? fadedAlpha : 1f;
            if (p.alpha == want && (inWay || p.seeThrough == null || r.material != p.seeThrough)) continue;
            if (p.alpha == 1f && inWay)
            {
                if (r.material is not Material own) continue; // nothing to fade
                p.own = own;
                p.seeThrough ??= own.Clone();
                p.seeThrough.transparent = true;
                r.material = p.seeThrough;
            }
            p.alpha = want > p.alpha ? MathF.Min(want, p.alpha + step) : MathF.Max(want, p.alpha - step);
            if (p.seeThrough != null && p.own != null) p.seeThrough.color = p.own.color.WithAlpha(p.alpha);
            if (p.alpha >= 1f && r.material == p.seeThrough) r.material = p.own;
        }
    }
}
