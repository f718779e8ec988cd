using System.Numerics;
using Velto.Engine;
using Velto.Engine.Animation;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// The runner: state machine, steering between the track's bounds, level, jump and follow camera.
/// Fights, defeat and victory, mechanisms, traps and weapon pickups are in the other PlayerMove files.
/// </summary>
public partial class PlayerMove : Behaviour
{
    public enum DeathKind { FailDown = 0, FireDeath = 1, EndEnemyDeath = 2 }
    public const float FallenBelowY = -12f;

    public Animator ani = null!; // set by the runner's builder
    public Transform cinemation = null!;
    public Transform? BodysPart;
    public Text? text;
    public Transform bodyHandRight = null!;
    public Transform? feiFu;
    public Transform? feiFuAttackArea;
    public Transform? daoJianAttackArea;
    public Transform cinemationStart = null!;
    public Transform cinemationPaoQiang = null!;
    public Transform cinemationFinalAttackShow = null!;
    public Transform cinemationDeath = null!;
    public SkinnedMeshRenderer bodyRender = null!;
    public Material deathMat = null!;
    public Material LevelDownMat = null!;
    public Transform dao_left = null!;
    public Transform dao_right = null!;
    public Transform? daoLineTail;
    public Template? AttackBossDian;
    public Template AttackEnemyQuan = null!;
    public float onGroundSpeed;
    public float OnJumpSpeed = 15f;
    public float startOnGroundSpeed = 11f;
    public float maxOnGroundSpeed = 15f;
    public bool isGround = true;
    public PlayerState state;
    public int level;
    public CurrentPlayerParentMove playerParentMove = null!; // the carrier above, taken in Awake
    public Vector3 daoLeftlocalPos_Run;
    public Vector3 daoRightlocalPos_Run;
    public Vector3 daoLeftlocalEulerAngle_Run;
    public Vector3 daoRightlocalEulerAngle_Run;
    public Rigidbody rig = null!; // taken in Start
    public float startCinimationStartLocalPosZ;
    public PlayerState lastState = PlayerState.Run;
    public float timer_Cd;
    public float timer;
    public bool isFirst;
    public bool isMoveX = true;
    public float timer_CinemationStartLenth;
    public bool isFirstCineEnd = true;
    public Vector3 lastPos;
    public Vector3 cinemationStartLocalPos;
    public bool isDownFirst = true;
    public Vector3[] path_current = null!;
    public int i;
    public float lastJumpTime;
    public int n;
    public bool isCd;
    public List<Enemy> enemies = new();
    public float lastAttackTime;
    public Enemy? boss;
    public Transform lastJianCi = null!;
    public float startAniSpeed;
    public bool isFeiFuSpeedDid;
    public bool isFeiFuDoing;
    public int indexf;
    public bool isOver;
    public bool isBaiChuiDeath;
    public Material startMat = null!;

    // hand pose of the blades (local to the hand sockets)
    static readonly Vector3 HandLeftPos = new(0.0005f, 0.00311f, 0.00055f);
    static readonly Vector3 HandLeftEuler = new(-135.665f, 148.213f, -293.106f);
    static readonly Vector3 HandRightPos = new(0f, 0.00319f, -0.00058f);
    static readonly Vector3 HandRightEuler = new(-52.257f, 25.231f, -82.175f);

    /// <summary>
    /// Bit 13 alone: the steering rays meet just the layer of the side walls.
    /// </summary>
    public const int BoundsLayerMask = 8192;

    public bool IsGround
    {
        get => isGround;
        set
        {
            isGround = value;
            // Landing ends Jump or SpecialAttack, but not a ride, the final show or death, which
            // end by their own rules.
            if (value && state != PlayerState.Path && state != PlayerState.FinalAttackShow && state != PlayerState.Death)
            {
                state = PlayerState.Run;
                ani.SetBool("isPathJump", false);
            }
        }
    }

    public float OnGroundSpeed { get => onGroundSpeed; set => onGroundSpeed = value; }

    public int Level
    {
        get => level;
        set
        {
            // The floor is 1: 8 minus 10 gives 1.
            if (value <= 1) value = 1;
            int old = level;
            level = value;
            // Reaches the carrier at the next step spent in Run.
            onGroundSpeed = SpeedForLevel(level);
            // One part per full 50 levels: 120 gives 2.
            ShowBodyParts(level / 50);
            if (text != null) text.text = Texts.Get("level.lv") + "<size=70>" + level + "</size>";
            // When level was still 0, at the first set, LevelFeedback shows nothing.
            LevelFeedback(old, level);
        }
    }

    /// <summary>
    /// Each full hundred adds a fifth of the span: with 11 and 15, level 250 gives 11 + 4 * 0.2 * 2
    /// = 12.6, and 500 or more gives 15.
    /// </summary>
    float SpeedForLevel(int lv)
    {
        int bracket = lv / 100;
        if (bracket >= 5) return maxOnGroundSpeed;
        return startOnGroundSpeed + (maxOnGroundSpeed - startOnGroundSpeed) * 0.2f * bracket;
    }

    /// <summary>
    /// For k = 2 of 5 children, 0 and 1 go on, 4 and 3 go off, and child 2 keeps its state. A k
    /// above the count would index past the end, so all go on instead.
    /// </summary>
    void ShowBodyParts(int k)
    {
        if (BodysPart == null) return;
        int c = BodysPart.childCount;
        if (k > c)
        {
            for (int j = 0; j < c; j++) BodysPart.GetChild(j).gameObject.SetActive(true);
            return;
        }
        for (int j = 0; j < k; j++) BodysPart.GetChild(j).gameObject.SetActive(true);
        for (int j = c - 1; j >= k + 1; j--) BodysPart.GetChild(j).gameObject.SetActive(false);
    }

    /// <summary>
    /// Called through PlayerStartLevelChange, from Start until OnDisable.
    /// </summary>
    public void StartLevelUp() => Level = DataManager.PlayerDataCategory.playerStartLevel;

    public void ChangeCineStart(float timer)
    {
        // Extends the wide view but does not shorten it: asking 2 s with 0.5 left gives 2, with 3
        // left keeps 3.
        if (timer_CinemationStartLenth < timer) timer_CinemationStartLenth = timer;
    }

    protected override void Awake()
    {
        playerParentMove = GetComponentInParent<CurrentPlayerParentMove>()!;
        Level = DataManager.PlayerDataCategory.playerStartLevel;
        var gm = GameManagerVelto.Live;
        if (gm != null && gm.isFuHuo) Level = 999;
    }

    protected override void OnEnable()
    {
        IsGround = true;
        ani.SetBool("isRunHand", true);
    }

    protected override void Start()
    {
        // the runner's moves are baked now, not at their first use in the run
        ani?.Prepare();
        daoLeftlocalPos_Run = dao_left.localPosition;
        daoRightlocalPos_Run = dao_right.localPosition;
        daoLeftlocalEulerAngle_Run = dao_left.localEulerAngles;
        daoRightlocalEulerAngle_Run = dao_right.localEulerAngles;
        rig = GetComponent<Rigidbody>()!;
        startCinimationStartLocalPosZ = cinemationStart.localPosition.Z;
        BladeEffects(false);
        state = PlayerState.Run;
        if (onGroundSpeed == 0) onGroundSpeed = startOnGroundSpeed;
        startMat = bodyRender.material!;
        playerParentMove.speed = onGroundSpeed;
        OnJumpSpeed = 15f;
        cinemationStartLocalPos = cinemation.localPosition;
        DataManager.PlayerDataCategory.PlayerStartLevelChange.Add(StartLevelUp);
    }

    protected override void OnDisable()
    {
        // The manager may be destroyed before the runner, so it is checked first.
        if (DataManager.instance.IsAlive()) DataManager.PlayerDataCategory.PlayerStartLevelChange.Remove(StartLevelUp);
    }

    protected override void FixedUpdate()
    {
        var gm = GameManagerVelto.Live;
        if (gm == null || !gm.GameStart) return;
        // below the death plane (a fall too fast for its trigger, or off its ends): the run still ends
        if (transform.position.Y < FallenBelowY) { Death(DeathKind.FailDown); return; }

        ani.SetBool("isRunHand", ani.GetCurrentAnimatorStateInfo(0).IsName("Run 1") || ani.GetBool("isHuaXing"));

        if (timer_CinemationStartLenth > 0)
        {
            timer_CinemationStartLenth -= Time.fixedDeltaTime;
            if (!isFirstCineEnd)
            {
                isFirstCineEnd = true;
                TweenStartFov(65f);
            }
        }
        else if (isFirstCineEnd)
        {
            isFirstCineEnd = false;
            TweenStartFov(60f);
        }

        timer += Time.deltaTime;
        if (timer > 0.2f) ani.SetBool("isGameStart", true);

        bool skipAction = false;
        if (lastState != state)
        {
            if (lastState == PlayerState.Jump) BladeEffects(false);
            if (lastState == PlayerState.Death)
            {
                Log.Info("切回去");
                state = PlayerState.Death;
                lastState = PlayerState.Death;
                ani.SetBool("isRunHand", false);
                skipAction = true;
            }
            else
            {
                lastState = state;
                switch (state)
                {
                    case PlayerState.Run:
                        playerParentMove.speed = onGroundSpeed;
                        BladesToRunPose();
                        break;
                    case PlayerState.Jump:
                        BladeEffects(true);
                        playerParentMove.speed = OnJumpSpeed;
                        BladesToHandPose();
                        break;
                    case PlayerState.FinalAttackShow:
                        BladeEffects(true);
                        BladesToHandPose();
                        break;
                    case PlayerState.Death:
                        ani.SetBool("isRunHand", false);
                        break;
                }
            }
        }

        if (!skipAction)
        {
            switch (state)
            {
                case PlayerState.Run:
                    if (!isOver) MoveX();
                    playerParentMove.speed = onGroundSpeed;
                    break;
                case PlayerState.Jump:
                    MoveX();
                    BladeEffects(true);
                    playerParentMove.speed = OnJumpSpeed;
                    BladesToHandPose();
                    break;
                case PlayerState.Path:
                    {
                        IsGround = true;
                        lastPos = Input.mousePosition;
                        PlayKeys.TakeDrag();
                        var lp = transform.localPosition;
                        var b = cinemationStartLocalPos;
                        cinemationStart.localPosition = new Vector3(lp.X * 0.8f + b.X, b.Y, lp.Z * 0.8f + b.Z);
                        break;
                    }
                case PlayerState.SpecialAttack:
                    MoveX();
                    break;
            }
        }

        var cs = cinemationStart.localPosition;
        cinemationStart.localPosition = new Vector3(cs.X, cs.Y, startCinimationStartLocalPosZ + transform.localPosition.Z);

        ani.SetBool("isOnGround", isGround);
        FinishCutAttacks();

        if (isCd)
        {
            timer_Cd += Time.deltaTime;
            if (timer_Cd > 2f)
            {
                timer_Cd = 0;
                isCd = false;
            }
        }
    }

    void TweenStartFov(float fov) => TweenFov(cinemationStart, fov, 0.3f);

    /// <summary>Eases the field of view of the virtual camera on <paramref name="cam"/>, if it has one.</summary>
    static void TweenFov(Transform cam, float fov, float seconds)
    {
        var vcam = cam.GetComponent<VirtualCamera>();
        if (vcam == null) return;
        Tween.To(() => vcam.fieldOfView, v => vcam.fieldOfView = v, fov, seconds).SetTarget(vcam);
    }

    /// <summary>One steering step: the finger's horizontal drag moves the runner between the lateral bounds.</summary>
    public void MoveX()
    {
        // a drag on the pause menu steers nothing
        if (InputGate.Held) { lastPos = Input.mousePosition; return; }
        if (Input.GetMouseButtonDown(0)) lastPos = Input.mousePosition;
        bool held = Input.GetMouseButton(0);
        // the steering keys drag as a finger would, on top of one
        float keys = PlayKeys.TakeDrag();
        if (!held && keys == 0) return;
        if (held && isDownFirst)
        {
            lastPos = Input.mousePosition;
            isDownFirst = false;
        }
        float dx = ((held ? Input.mousePosition.X - lastPos.X : 0) + keys) * GameSettings.SteeringFactor;

        SteeringBounds(out float left, out float right);

        var lp = transform.localPosition;
        float newX = lp.X + dx * 9f / Screen.width / 0.6f;
        newX = MathF.Min(newX, right);
        newX = MathF.Max(newX, left);
        transform.localPosition = new Vector3(newX, lp.Y, lp.Z);

        var b = cinemationStartLocalPos;
        cinemationStart.localPosition = new Vector3(newX * 0.8f + b.X, b.Y, lp.Z * 0.8f + b.Z);
        lastPos = Input.mousePosition;
    }

    /// <summary>Height at which the side rays look for walls at most: walls stand on the road, 1.8 high, and a
    /// runner thrown over them must still be kept between them.</summary>
    const float WallProbeHeight = 1f;

    /// <summary>
    /// How far the runner may steer: the side walls one unit ahead, half a unit in. The rays start at the
    /// runner; one that finds a wall on the wrong side of the track's middle line, or none, means the runner
    /// may be beside the road or in a narrowing's wall, and the rays are cast again from the middle, so the
    /// runner is brought inside.
    /// </summary>
    void SteeringBounds(out float left, out float right)
    {
        var origin = transform.position + transform.forward + transform.up;
        if (origin.Y > WallProbeHeight) origin.Y = WallProbeHeight;
        float middle = playerParentMove != null ? playerParentMove.transform.position.X : 0f;
        bool hitL = Physics.Raycast(origin, new Vector3(-1, 0, 0), out var hl, 10f, BoundsLayerMask);
        bool hitR = Physics.Raycast(origin, new Vector3(1, 0, 0), out var hr, 10f, BoundsLayerMask);
        // a ray that starts inside a wall does not see it: a side with no wall may mean the runner stands in one
        if (!hitL || !hitR || hl.point.X > middle || hr.point.X < middle)
        {
            origin.X = middle;
            hitL = Physics.Raycast(origin, new Vector3(-1, 0, 0), out hl, 10f, BoundsLayerMask);
            hitR = Physics.Raycast(origin, new Vector3(1, 0, 0), out hr, 10f, BoundsLayerMask);
        }
        left = hitL ? hl.point.X + 0.5f : -4.3f;
        right = hitR ? hr.point.X - 0.5f : 4.3f;
    }

    /// <summary>The springboard throw.</summary>
    public void Jump(float force, float jumpSpeed)
    {
        isGround = false;
        ani.SetBool("isPathJump", false);
        GameManagerVelto.Live?.ZhenDong();
        AudioManager.instance?.jump?.Play();
        // A second contact within 0.2 s repeats shake and sound but adds no second throw.
        if (Time.time - lastJumpTime < 0.2f)
        {
            Log.Info("执行跳过");
            return;
        }
        lastJumpTime = Time.time;
        // The final show keeps its state; Jump would bring steering back.
        if (state != PlayerState.FinalAttackShow) state = PlayerState.Jump;
        OnJumpSpeed = jumpSpeed;
        // Clears the falling speed first, so the height depends on force alone.
        rig.velocity = Vector3.Zero;
        if (timer_CinemationStartLenth < 2f) timer_CinemationStartLenth = 2f;
        rig.AddForce(new Vector3(0, force, 0), ForceMode.VelocityChange);
    }

    /// <summary>Shows or hides the effect of a blade or the axe: its first child.</summary>
    static void SetEffect(Transform holder, bool on)
    {
        // A holder without children has no effect to switch.
        if (holder.childCount > 0) holder.GetChild(0).gameObject.SetActive(on);
    }

    void BladeEffects(bool on)
    {
        SetEffect(dao_left, on);
        SetEffect(dao_right, on);
    }

    /// <summary>Puts both blades at local poses (positions and Euler angles) in their hand sockets.</summary>
    void SetBlades(Vector3 leftPos, Vector3 leftEuler, Vector3 rightPos, Vector3 rightEuler)
    {
        dao_left.localPosition = leftPos;
        dao_left.localEulerAngles = leftEuler;
        dao_right.localPosition = rightPos;
        dao_right.localEulerAngles = rightEuler;
    }

    /// <summary>
    /// Valid once Start has read the poses.
    /// </summary>
    void BladesToRunPose() => SetBlades(daoLeftlocalPos_Run, daoLeftlocalEulerAngle_Run, daoRightlocalPos_Run, daoRightlocalEulerAngle_Run);

    void BladesToHandPose() => SetBlades(HandLeftPos, HandLeftEuler, HandRightPos, HandRightEuler);

    /// <summary>The label panel: the parent object of the level label.</summary>
    GameObject LabelPanel => (text?.transform.parent?.gameObject)!;
}
