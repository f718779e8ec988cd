using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;

namespace Velto;

public partial class PlayerMove
{
    /// <summary>Seconds the duel camera stays on the thrown boss before the castle camera takes over.</summary>
    public const float DuelAfterBlow = 0.8f;

    DuelCamera? duel;

    /// <summary>The boss meeting: a low camera behind the runner's shoulder, looking up at the boss.</summary>
    void BeginDuel(Enemy e)
    {
        var gm = GameManagerVelto.Live;
        var go = new GameObject("CameraDuel", gm?.instanteParent);
        duel = go.AddComponent<DuelCamera>();
        duel.Frame(transform, e);
        e.ani?.SetTrigger("Attack"); // the boss raises its club at the runner
        // the runner's label went at the meeting; the boss's would stand at the picture's edge
        e.text?.transform.parent?.gameObject.SetActive(false);
    }

    /// <summary>The finishing blow lands: flash, shake, a burst of sparks and the heavy hit.</summary>
    void BossBlow(Enemy e)
    {
        var gm = GameManagerVelto.Live;
        var at = e.transform.position + Vector3.UnitY * DuelCamera.Height(e) * 0.55f;
        if (gm != null)
        {
            Templates.BossBlow.Spawn(at, Quaternion.Identity, gm.instanteParent, Templates.BurstSeconds);
            Templates.HitBurst.Spawn(at, Quaternion.Identity, gm.instanteParent, Templates.BurstSeconds);
            ScreenFlash.Play(gm.instanteParent, Color.white, 0.7f, 0.35f);
        }
        CameraShake.Kick(5f, 0.55f);
        AudioManager.instance?.hitBoss?.Play();
        AudioManager.instance?.PlayHit();
        gm?.ZhenDong();
        // the boss goes over backwards and to the side as it flies (the largest one turns over on its own) and lands
        if (e.gameObject.name != "long") e.transform.DoRotate(new Vector3(75, 0, 40), 0.7f).SetEase(Ease.OutQuad);
        var land = e.GetComponent<LandOnGround>() ?? e.gameObject.AddComponent<LandOnGround>();
        land.groundY = e.transform.position.Y;
        duel?.Follow(e, DuelAfterBlow);
    }
}

/// <summary>
/// The boss duel's camera: low behind the runner's shoulder so the boss looms over it, easing in while the
/// slowed blow winds up, then following the thrown boss for a moment before it hands over.
/// </summary>
public sealed class DuelCamera : Behaviour
{
    VirtualCamera cam = null!;
    Vector3 look;
    Enemy boss = null!;
    float leaveIn = -1f;

    /// <summary>The figure's height in world units (its collider's).</summary>
    public static float Height(Enemy e)
    {
        var c = e.GetComponent<Collider>();
        if (c == null) return 2f * e.transform.localScale.Y;
        var b = c.bounds;
        return MathF.Max(0.5f, b.Max.Y - b.Min.Y);
    }

    public void Frame(Transform runner, Enemy e)
    {
        // the lens is a child: this object aims, the shake turns the lens
        cam = new GameObject("Lens", transform).AddComponent<VirtualCamera>();
        cam.fieldOfView = 50f;
        cam.priority = 20; // over the show and castle cameras while it lasts
        var r = runner.position;
        var b = e.transform.position;
        float h = Height(e);
        // low and back far enough for both: the boss fills the upper half, the runner stands before it
        look = b + new Vector3(0, h * 0.5f, 0);
        float back = MathF.Max(7.5f, h * 1.5f);
        var from = r + new Vector3(-back * 0.42f, 0.6f, -back);
        transform.position = from;
        transform.LookAt(look);
        // a slow push in over the wind-up
        transform.DoMove(r + new Vector3(-back * 0.34f, 0.45f, -back * 0.8f), 2.6f).SetEase(Ease.InOutSine);
    }

    /// <summary>Follows the thrown boss for <paramref name="seconds"/>, then leaves the picture to the castle camera.</summary>
    public void Follow(Enemy e, float seconds)
    {
        boss = e;
        leaveIn = seconds;
        transform.DoKill();
        cam.fieldOfView = 58f;
    }

    protected override void LateUpdate()
    {
        if (boss.IsAlive())
        {
            var want = boss.transform.position + Vector3.UnitY * Height(boss) * 0.4f;
            look = Vector3.Lerp(look, want, MathF.Min(1f, 8f * Time.deltaTime));
        }
        transform.LookAt(look);
        if (leaveIn < 0f) return;
        leaveIn -= Time.deltaTime;
        if (leaveIn <= 0f) gameObject.SetActive(false);
    }
}

/// <summary>Stops a thrown body on the ground it stood on: no figure falls through the floor or hangs in the air.</summary>
public sealed class LandOnGround : Behaviour
{
    public float groundY;
    Rigidbody? body;

    protected override void Start() => body = GetComponent<Rigidbody>();

    protected override void LateUpdate()
    {
        var p = transform.position;
        if (p.Y > groundY || (body != null && body.velocity.Y > 0f)) return;
        transform.position = new Vector3(p.X, groundY, p.Z);
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.useGravity = false;
        }
        enabled = false;
    }
}
