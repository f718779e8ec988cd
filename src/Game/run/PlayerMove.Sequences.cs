/*
 * Ends the run, in defeat or in victory. Death stops the carrier, picks sound and camera by cause,
 * and hands over to DeathNormal, which dresses the body and reports the failure. On the winning
 * side SuccessShow opens the final stretch, and SucceessNormalGround or OnSuccessStart closes it,
 * both through TurnToCastle. They share isOver: the first victory sets it, a second one returns at
 * once, and a later Death merely halts the runner.
 */
using System.Collections;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;

namespace Velto;

public partial class PlayerMove
{
    static readonly Vector3 VictoryLeftPos = new(0.00012f, 0.00335f, -0.00036f);
    static readonly Vector3 VictoryRightPos = new(0f, 0.003f, 0f);

    /// <summary>
    /// May hold null: += and -= work on a null delegate, and SuccessShow invokes it with ?., so no
    /// subscriber is needed.
    /// </summary>
    static readonly RuntimeLocal<Action<PlayerMove>?> successShowStarted = new();

    /// <summary>Hooks run when the end-of-track show begins in the current runtime (the level screen hides its buttons here).</summary>
    public static event Action<PlayerMove>? SuccessShowStarted
    {
        add => successShowStarted.Value += value;
        remove => successShowStarted.Value -= value;
    }

    /// <summary>The runner is defeated; a runner dies once, and not after its level was won.</summary>
    public void Death(DeathKind deathKind)
    {
        if (state == PlayerState.Death) return;
        // running on behind the reward panels after a win (revived or not): a fall there ends nothing
        var won = GameManagerVelto.Live;
        if (isOver || (won != null && won.isWon))
        {
            // The state is left alone and DeathNormal is not reached, so GameOverFail cannot
            // follow a win.
            playerParentMove.speed = 0;
            enabled = false;
            return;
        }
        // Tweens end first, or a path ride under way would go on moving the dead body.
        transform.DoKill();
        ani.SetBool("isRunHand", false);
        state = PlayerState.Death;
        playerParentMove.speed = 0;
        var audio = AudioManager.instance;
        var gm = GameManagerVelto.Live;
        switch (deathKind)
        {
            case DeathKind.EndEnemyDeath:
                audio?.DeathNormal?.Play();
                break;
            case DeathKind.FireDeath:
                audio?.DeathNormal?.Play();
                StartCoroutine(DeathCinamation());
                cinemationDeath.gameObject.SetActive(true);
                break;
            case DeathKind.FailDown:
                audio?.DeathFailDown?.Play();
                // Detached before FrameFall, which places the camera in world space; a camera
                // still under the runner would sink with it.
                if (gm != null) cinemationDeath.SetParent(gm.instanteParent, true);
                FrameFall();
                cinemationDeath.gameObject.SetActive(true);
                break;
        }
        DeathNormal();
    }

    /// <summary>
    /// Shared tail of the three causes. Disabling this component comes last and ends the steering
    /// and speed updates of FixedUpdate, which could otherwise set the carrier moving again.
    /// </summary>
    void DeathNormal()
    {
        playerParentMove.enabled = false;
        ani.SetTrigger("Death");
        if (BodysPart != null)
            foreach (var r in BodysPart.GetComponentsInChildren<SkinnedMeshRenderer>()) r.material = deathMat;
        bodyRender.material = deathMat;
        LabelPanel?.SetActive(false);
        dao_left.gameObject.SetActive(false);
        dao_right.gameObject.SetActive(false);
        GameManagerVelto.Live?.GameOverFail();
        enabled = false;
    }

    /// <summary>
    /// For two seconds the death camera keeps its parent and so its motion; then it is re-parented
    /// with its world pose kept and stays where it is.
    /// </summary>
    IEnumerator DeathCinamation()
    {
        yield return new WaitForSeconds(2f);
        var gm = GameManagerVelto.Live;
        if (gm != null) cinemationDeath.SetParent(gm.instanteParent, true);
    }

    /// <summary>The end-of-track show begins: straight to the middle and on at full speed.</summary>
    public void SuccessShow()
    {
        // In this state FixedUpdate neither steers nor rewrites the speed, so the slide to X = 0
        // and the speed set here both hold.
        state = PlayerState.FinalAttackShow;
        playerParentMove.speed = maxOnGroundSpeed;
        Log.Info("执行jieshu");
        transform.DoPause();
        transform.DoLocalMoveX(0f, 0.3f).SetEase(Ease.Linear);
        cinemationStart.gameObject.SetActive(false);
        cinemationFinalAttackShow.gameObject.SetActive(true);
        UIManager.Live?.UiClose();
        successShowStarted.Value?.Invoke(this);
    }

    /// <summary>Victory on a normal level: turn to the camera, celebrate, run on.</summary>
    public void SucceessNormalGround()
    {
        if (isOver) return;
        var gm = GameManagerVelto.Live;
        if (gm != null) cinemationFinalAttackShow.SetParent(gm.instanteParent, true);
        playerParentMove.speed = 0;
        ani.SetTrigger("isSuccess");
        AudioManager.instance?.sucess?.Play();
        isOver = true;
        LabelPanel?.SetActive(false);
        var castle = TurnToCastle();
        StartCoroutine(SuccessJiXuRun());
        gm?.GameOverSuccess();
        castle?.particleEndLeftNormal?.Play();
        castle?.particleEndRightNormal?.Play();
    }

    /// <summary>
    /// Running resumes about 1.8 seconds after the win: 1.5 of celebration, then 0.3 of turning
    /// back. Once the state is Run, FixedUpdate copies the 14 to the carrier, while isOver keeps
    /// steering off.
    /// </summary>
    IEnumerator SuccessJiXuRun()
    {
        yield return new WaitForSeconds(1.5f);
        ani.SetTrigger("isSuccessRun");
        transform.DoRotate(new Vector3(0, 0, 0), 0.3f).OnComplete(() =>
        {
            state = PlayerState.Run;
            onGroundSpeed = 14f;
        });
    }

    /// <summary>
    /// The doubling multiplies the animator's current speed, so each run of this coroutine doubles
    /// it again; isOver guards only the call to OnSuccessStart.
    /// </summary>
    IEnumerator AniSuccessOpen()
    {
        yield return new WaitForSeconds(0.1f);
        ani.speed *= 2f;
        AudioManager.instance?.sucess?.Play();
        OnSuccessStart();
    }

    /// <summary>Victory after the boss.</summary>
    public void OnSuccessStart()
    {
        if (isOver) return;
        isOver = true;
        var castle = TurnToCastle();
        GameManagerVelto.Live?.GameOverSuccess();
        castle?.particleEndLeft?.Play();
        castle?.particleEndRight?.Play();
    }

    /// <summary>The victory pose shared by both victories: blades up, castle camera on, turn to face the camera.</summary>
    ChengBaoPos TurnToCastle()
    {
        BladesToVictory();
        var castle = ChengBaoPos.Live;
        castle?.cinemationSuccess?.SetActive(true);
        cinemationFinalAttackShow.gameObject.SetActive(false);
        transform.DoRotate(new Vector3(0, 180, 0), 0.5f);
        // Null when no castle is live, which is why both callers use ?. on the result.
        return castle!;
    }

    /// <summary>
    /// Moves the blades only; their angles stay as the last SetBlades call left them.
    /// </summary>
    void BladesToVictory()
    {
        dao_left.localPosition = VictoryLeftPos;
        dao_right.localPosition = VictoryRightPos;
    }
}
