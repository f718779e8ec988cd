/*
 * Bobs an axe pickup in place, hands either weapon to the runner who touches it, and flies the axe
 * once thrown. Start sets up feiFu only; daJian stays as placed. The runner's first touch calls
 * PlayerMove.OnTriggerItems with this transform; daJian is then destroyed, while feiFu lives on
 * until Attack throws it. An enemy touching feiFu dies through the same trigger handler.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;

namespace Velto;

/// <summary>A weapon pickup: the flying axe or the great sword. Its collider is a trigger.</summary>
public class Item : Behaviour
{
    public Items item;
    public GameObject? trail;
    public Template? fx_FeiFuAttack;
    PlayerMove? player;
    bool isTriggerPlayer;
    bool isAttck;

    public bool IsThrown => isAttck;

    protected override void Start()
    {
        if (item != Items.feiFu) return;
        transform.localEulerAngles = new Vector3(-90, 0, 0);
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(lp.X, 1f, lp.Z);
        MovePingPang(transform.position, new Vector3(0, 0.5f, 0), 1f);
    }

    /// <summary>One leg of the bobbing; each leg chains the opposite one.</summary>
    public void MovePingPang(Vector3 startPoint, Vector3 goalDis, float time)
    {
        // Goals are measured from the fixed startPoint, not the current position, so the bobbing
        // cannot drift. With startPoint at Y 1 and goalDis 0.5 the goals run 1.5, 0.5, 1.5; the
        // first leg covers half the distance of the later ones in the same time.
        transform.DoMove(startPoint + goalDis, time).SetEase(Ease.Linear).OnComplete(() => MovePingPang(startPoint, -goalDis, time));
    }

    protected override void Update()
    {
        if (isAttck) transform.Rotate(new Vector3(0, 3000f * Time.deltaTime, 0));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(AllTarget.player))
        {
            if (isTriggerPlayer) return;
            isTriggerPlayer = true;
            player = go.GetComponent<PlayerMove>();
            if (player == null) return;
            if (item == Items.daJian)
            {
                player.OnTriggerItems(Items.daJian, transform);
                Destroy(gameObject);
            }
            else player.OnTriggerItems(Items.feiFu, transform);
        }
        else if (go.CompareTag(AllTarget.enemy) && item == Items.feiFu)
        {
            var e = go.GetComponentInParent<Enemy>();
            if (e == null || !e.enabled) return; // already falling
            e.Death(false, false, false);
            var gm = GameManagerVelto.Live;
            if (fx_FeiFuAttack != null && gm != null)
            {
                fx_FeiFuAttack.Spawn(e.transform.position + new Vector3(0, 1.5f, 0), gm.instanteParent.rotation, gm.instanteParent, Templates.BurstSeconds);
            }
        }
    }

    /// <summary>Throws the axe: it spins and flies 30 units forward, then is gone.</summary>
    public void Attack()
    {
        trail?.SetActive(true);
        var gm = GameManagerVelto.Live;
        if (gm != null) transform.SetParent(gm.instanteParent, true);
        // The goal is fixed from the Z at the throw: thrown at Z 12, the axe ends at 42 a second
        // later.
        transform.DoMoveZ(transform.position.Z + 30f, 1f).OnComplete(() => Destroy(gameObject));
        isAttck = true;
    }
}
