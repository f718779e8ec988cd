/*
 * Reports a runner's contact with a track mechanism to PlayerMove.OnColliderJiGuan, with the route
 * to follow. Contact arrives as a trigger or a solid collision; both share isTriggerPlayer, so
 * whichever comes first uses the piece up. The paoQiang route is sampled at Start, while the
 * HuaXing route is picked at collision from where the runner stands.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto;

/// <summary>A mechanism: launcher or glider (springboards use <see cref="TiaoBan"/>).</summary>
public class JiGuan : Behaviour
{
    public JiGuans thisJiGuan;
    public List<Transform> pathTraLeft = new();
    public List<Transform> pathTraRight = new();
    /// <summary>
    /// Null until a route is built: at Start for paoQiang, on collision for HuaXing. pathAngle is
    /// filled only at Start, so HuaXing passes null angles.
    /// </summary>
    Vector3[] path = null!;
    Vector3[] pathAngle = null!;
    protected bool isTriggerPlayer;
    protected PlayerMove? player;

    public Vector3[] Path => path;
    public Vector3[] PathAngle => pathAngle;
    public bool IsUsed => isTriggerPlayer;

    const float BelowTolerance = 0.01f;

    protected override void Start() => StartJiGuan();

    protected virtual void StartJiGuan()
    {
        if (thisJiGuan != JiGuans.paoQiang) return;
        var route = transform.localPosition.X > 0 ? pathTraRight : pathTraLeft;
        path = new Vector3[route.Count];
        pathAngle = new Vector3[route.Count];
        for (int k = 0; k < route.Count; k++)
        {
            path[k] = route[k].position;
            pathAngle[k] = route[k].eulerAngles;
        }
    }

    protected override void Update() => UpdateJiGuan();

    protected virtual void UpdateJiGuan() { }

    protected override void OnTriggerEnter(Collider other) => TriggerJiGuan(other);

    protected virtual void TriggerJiGuan(Collider other)
    {
        if (!other.gameObject.CompareTag(AllTarget.player) || isTriggerPlayer) return;
        isTriggerPlayer = true;
        player = other.gameObject.GetComponent<PlayerMove>();
        if (thisJiGuan != JiGuans.tiaoBan) player?.OnColliderJiGuan(thisJiGuan, path, pathAngle);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (!other.CompareTag(AllTarget.player)) return;
        // a runner standing on the road rests a hair inside it, which is not below a piece standing on the road
        if (other.transform.position.Y < transform.position.Y - BelowTolerance)
        {
            // Tested before isTriggerPlayer, so a used piece still kills from below: with the
            // piece at Y 2, a runner at 1.98 dies and one at 1.995 does not.
            GameManagerVelto.Live?.player?.Death(PlayerMove.DeathKind.FailDown);
            return;
        }
        if (isTriggerPlayer) return;
        Log.Info("进入");
        isTriggerPlayer = true;
        player = other.GetComponent<PlayerMove>();
        if (thisJiGuan != JiGuans.HuaXing || player == null) return;

        var runnerPos = other.transform.position;
        var myPos = transform.position;
        List<Transform> route;
        // Sides swap once the runner is past the centre: with the piece at X 0, Z 10, a runner at
        // X -1 takes the left route from Z 8 but the right one from Z 12.
        if (runnerPos.Z < myPos.Z) route = runnerPos.X < myPos.X ? pathTraLeft : pathTraRight;
        else route = runnerPos.X < myPos.X ? pathTraRight : pathTraLeft;
        // Points level with or behind the runner are dropped, which can leave the array empty.
        var ahead = new List<Vector3>();
        foreach (var t in route)
            if (t.position.Z > runnerPos.Z) ahead.Add(t.position);
        path = ahead.ToArray();
        player.OnColliderJiGuan(JiGuans.HuaXing, path, pathAngle);
    }
}
