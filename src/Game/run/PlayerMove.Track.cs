/*
 * Carries the runner through springboards, glides and launcher rides, and through the axe and
 * great-sword attacks. A ride puts the state to Path and lets a path tween move the body until its
 * callbacks return it to Run. An attack starts in OnTriggerItems and is advanced by animation
 * events; FinishCutAttacks, run each physics step, performs the closing events itself if the
 * animator left the attack early. One weapon picked up at a bad moment waits in pendingItem until
 * the attack under way has ended.
 */
using System.Collections;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;

namespace Velto;

public partial class PlayerMove
{
    // ---- mechanisms ----

    /// <summary>Springboard ride.</summary>
    public void OnColliderJiGuan(JiGuans jiGuan, float force, float jumpSpeed)
    {
        // Any tween is stopped before the throw, so it cannot hold the body against the physics
        // impulse. Kinds other than tiaoBan get no further than this.
        transform.DoKill();
        if (jiGuan == JiGuans.tiaoBan) Jump(force, jumpSpeed);
    }

    /// <summary>Launcher or glider ride along <paramref name="path"/>.</summary>
    public void OnColliderJiGuan(JiGuans jiGuan, Vector3[] path, Vector3[] pathAngle)
    {
        if (state == PlayerState.Death) return;
        transform.DoKill();
        // While the state is Path, FixedUpdate does not steer and keeps IsGround true; the
        // IsGround setter leaves Path in place.
        state = PlayerState.Path;
        if (jiGuan == JiGuans.HuaXing)
        {
            // Raises the camera timer to two seconds unless it is already longer; FixedUpdate
            // keeps the wider view while it runs.
            ChangeCineStart(2f);
            ani.SetBool("isHuaXing", true);
            transform.rotation = Quaternion.Identity;
            BladesToRunPose();
            playerParentMove.speed = 15f;
            rig.useGravity = false;
            if (path == null || path.Length == 0)
            {
                // nothing ahead to ride: land back in the run at once
                EndGlide();
                return;
            }
            // SetSpeedBased makes the 15 a speed instead of a duration: a path 30 units long takes
            // two seconds.
            transform.DoPath(path, 15f, PathType.CatmullRom, PathMode.Full3D, 10)
                .SetSpeedBased()
                .SetEase(Ease.Linear)
                .SetLookAt(0.1f, Vector3.UnitZ)
                .OnWaypointChange(_ => { })
                .OnComplete(EndGlide);
        }
        else if (jiGuan == JiGuans.paoQiang)
        {
            GameManagerVelto.Live?.ZhenDong();
            AudioManager.instance?.jump?.Play();
            playerParentMove.speed = 15f;
            cinemationStart.gameObject.SetActive(false);
            cinemationPaoQiang.gameObject.SetActive(true);
            rig.useGravity = false;
            var angles = pathAngle;
            // MoveOver turns the body at each waypoint and does the landing, gravity included;
            // completion only resets the counter, state and speed.
            transform.DoPath(path, 15f, PathType.Linear, PathMode.Full3D, 10)
                .SetSpeedBased()
                .SetEase(Ease.Linear)
                .OnWaypointChange(_ => MoveOver(angles, transform))
                .OnComplete(() =>
                {
                    i = 0;
                    state = PlayerState.Run;
                    playerParentMove.speed = onGroundSpeed;
                });
        }
    }

    /// <summary>
    /// Undoes what the glide changed; also called directly when there is no path, so it must not
    /// rely on a tween having run.
    /// </summary>
    void EndGlide()
    {
        i = 0;
        state = PlayerState.Run;
        rig.useGravity = true;
        ani.SetBool("isHuaXing", false);
        playerParentMove.speed = onGroundSpeed;
        transform.rotation = Quaternion.Identity;
    }

    /// <summary>One waypoint of a launcher ride; the last one lands the runner.</summary>
    public virtual void MoveOver(Vector3[] pathAngle, Transform thisTransform)
    {
        // The field i counts callbacks across calls. With three angles, calls one to three apply
        // angles 0 to 2 and the fourth lands, so a ride needs exactly one callback more than it
        // has angles.
        int old = i;
        i = i + 1;
        if (old == 0) ani.SetBool("isPathJump", true);
        if (i == 2) ani.SetBool("isPathJump", false);
        int count = pathAngle.Length;
        if (i != count + 1)
        {
            thisTransform.DoRotate(pathAngle[i - 1], 0f);
            return;
        }
        ani.SetBool("isPathJump", true);
        rig.useGravity = true;
        // A velocity change of 15 downwards brings the runner down faster than gravity alone.
        rig.AddForce(new Vector3(0, -15f, 0), ForceMode.VelocityChange);
        cinemationStart.gameObject.SetActive(true);
        cinemationPaoQiang.gameObject.SetActive(false);
        thisTransform.DoRotate(Vector3.Zero, 0f);
        isGround = false;
    }

    // ---- weapon pickups ----

    static readonly Vector3 AxeInHandEuler = new(-218f, -28f, -96f);

    /// <summary>The runner picked up a weapon.</summary>
    public void OnTriggerItems(Items item, Transform itemTra)
    {
        // a second weapon waits for the attack under way: cutting its animation short would skip the events
        // that throw the axe or end the swing (axe in hand, half speed and the launcher camera for good)
        if (swordSwinging || (isFeiFuDoing && item == Items.daJian))
        {
            // There is a single slot: a further pickup during the same attack replaces the one
            // waiting.
            pendingItem = (item, itemTra);
            return;
        }
        state = PlayerState.SpecialAttack;
        AudioManager.instance?.skillStart?.Play();
        if (item == Items.daJian)
        {
            swordSwinging = true;
            // The trigger does not switch the animation at once. Until DaJian has been seen,
            // FinishCutAttacks must not take its absence for the end of the swing.
            swordSeen = false;
            ani.SetTrigger("DaJianTrigger");
            return;
        }
        axeSeen = false;
        if (isFeiFuDoing)
        {
            // The axe in hand is thrown before feiFu is overwritten, and the speed is restored
            // before startAniSpeed is saved again; otherwise 1 halved to 0.5 would be saved as
            // normal and halved to 0.25.
            FeiTimeStart();
            FeiFuThrow();
            ani.Play("BS_Finish", 0, 0f);
        }
        else ani.SetTrigger("FeiFuTrigger");
        isFeiFuDoing = true;
        feiFuAttackArea?.gameObject.SetActive(true);
        feiFu = itemTra;
        feiFu.localScale = Vector3.One;
        feiFu.DoPause();
        SetEffect(feiFu, false);
        cinemationPaoQiang.gameObject.SetActive(true);
        cinemationStart.gameObject.SetActive(false);
        startAniSpeed = ani.speed;
        if (isGround)
        {
            playerParentMove.speed *= 0.5f;
            ani.speed *= 0.5f;
            isFeiFuSpeedDid = true;
        }
        feiFu.SetParent(bodyHandRight, true);
        feiFu.localPosition = Vector3.Zero;
        feiFu.localEulerAngles = AxeInHandEuler;
    }

    /// <summary>Axe animation event: restores the speeds halved at pickup.</summary>
    public void FeiTimeStart()
    {
        // In the air only the animator's speed is restored, and only if a pickup halved it; the
        // carrier then keeps its jump speed.
        if (isGround)
        {
            playerParentMove.speed = onGroundSpeed;
            ani.speed = startAniSpeed;
        }
        else if (isFeiFuSpeedDid) ani.speed = startAniSpeed;
    }

    /// <summary>Axe animation event: the held axe flies.</summary>
    public void FeiFuThrow()
    {
        // Cleared before TakePendingItem, or a waiting great sword would be queued again instead
        // of taken.
        isFeiFuDoing = false;
        Log.Info("执行一次");
        feiFuAttackArea?.gameObject.SetActive(false);
        feiFu?.GetComponent<Item>()?.Attack();
        cinemationStart.gameObject.SetActive(true);
        cinemationPaoQiang.gameObject.SetActive(false);
        if (isGround) state = PlayerState.Run;
        TakePendingItem();
    }

    static readonly Vector3 SwordLeftPos = new(0.00029f, 0.00409f, 0.0001f);
    /// <summary>
    /// Angles repeat every 360 degrees, so 5109.536 is the same turn as 69.536.
    /// </summary>
    static readonly Vector3 SwordLeftEuler = new(10.37f, 5109.536f, -140.004f);
    static readonly Vector3 SwordRightPos = new(0.00025f, 0.00204f, 0.00032f);
    static readonly Vector3 SwordRightEuler = new(-65.96f, -166.854f, -175.133f);

    /// <summary>
    /// Bit 12 alone (1 &lt;&lt; 12 = 4096), so the strike's cast tests a single layer.
    /// </summary>
    public const int EnemyLayerMask = 4096;

    /// <summary>
    /// The attack area shown here doubles as a mark that the strike is still due; FinishCutAttacks
    /// reads it.
    /// </summary>
    public void OnAttackStartDaoJian()
    {
        SetEffect(dao_right, true);
        daoJianAttackArea?.gameObject.SetActive(true);
        SetBlades(SwordLeftPos, SwordLeftEuler, SwordRightPos, SwordRightEuler);
    }

    public void OnAttackStartDaoJianTail()
    {
        SetEffect(dao_right, false);
        daoLineTail?.gameObject.SetActive(true);
    }

    /// <summary>The great-sword strike: every enemy in reach falls.</summary>
    public void OnAttackDoingDaJian()
    {
        daoJianAttackArea?.gameObject.SetActive(false);
        // A sphere of radius 10 swept 3 units along +Z reaches from 10 behind the runner to 13
        // ahead.
        var hits = Physics.SphereCastAll(transform.position, 10f, new Vector3(0, 0, 1), 3f, EnemyLayerMask);
        foreach (var h in hits)
        {
            var e = h.collider?.GetComponentInParent<Enemy>();
            if (e != null && e.enabled) e.Death(true, false, false); // a figure already falling is not paid twice
        }
        state = PlayerState.Run;
    }

    public void OnAttackEndDaoJian()
    {
        // Goes through the property, whose setter also returns the state to Run, except in Path,
        // FinalAttackShow or Death.
        IsGround = true;
        SetEffect(dao_right, false);
        Log.Info("fanhui");
        BladesToRunPose();
        daoLineTail?.gameObject.SetActive(false);
        swordSwinging = false; // a waiting weapon is taken once the animator has left the swing (FinishCutAttacks)
    }

    // ---- attacks that must finish ----

    bool swordSwinging, swordSeen, axeSeen;
    (Items item, Transform tra)? pendingItem;

    void TakePendingItem()
    {
        if (pendingItem is not { } p || state == PlayerState.Death || state == PlayerState.FinalAttackShow) { pendingItem = null; return; }
        // Emptied before OnTriggerItems, which may fill the slot again. Only the axe needs a
        // living transform, as the sword branch never uses it.
        pendingItem = null;
        if (p.item == Items.feiFu && !p.tra.IsAlive()) return;
        OnTriggerItems(p.item, p.tra);
    }

    /// <summary>
    /// Each physics step: an attack animation left before its last event (another animation took over)
    /// still ends as it would have, so the runner gets its running pose, speed and camera back.
    /// </summary>
    void FinishCutAttacks()
    {
        if (!swordSwinging && !isFeiFuDoing && pendingItem == null) return;
        var now = ani.GetCurrentAnimatorStateInfo(0);
        if (!swordSwinging && !isFeiFuDoing)
        {
            // Waits for the old swing to leave the animator; a new sword taken earlier would count
            // that swing as its own and end with it.
            if (!now.IsName("DaJian")) TakePendingItem();
            return;
        }
        if (swordSwinging)
        {
            if (now.IsName("DaJian")) swordSeen = true;
            else if (swordSeen)
            {
                // An area still active means the strike never ran, so it is made up before the
                // swing is closed.
                if (daoJianAttackArea != null && daoJianAttackArea.gameObject.activeSelf) OnAttackDoingDaJian();
                OnAttackEndDaoJian();
            }
        }
        if (isFeiFuDoing)
        {
            // Two names, because an axe taken while another is held plays BS_Finish instead of
            // FeiFu.
            if (now.IsName("FeiFu") || now.IsName("BS_Finish")) axeSeen = true;
            else if (axeSeen)
            {
                FeiTimeStart();
                FeiFuThrow();
            }
        }
    }
}
