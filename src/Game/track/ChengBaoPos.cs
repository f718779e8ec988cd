/*
 * Centres the castle on the track and swings its two doors open once, when the runner's state
 * reaches FinalAttackShow. Awake publishes the component through instance, Start arms a one-shot
 * flag, and Update polls the runner until it can start the CloseDoor coroutine.
 */
using System.Collections;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;

namespace Velto;

/// <summary>The castle at the end of the track: centres itself and swings its doors open when the end show begins.</summary>
public class ChengBaoPos : Behaviour
{
    static readonly RuntimeLocal<ChengBaoPos?> kept = new();
    public static ChengBaoPos instance { get => kept.Value!; set => kept.Value = value; }

    public GameObject leftDoor = null!;
    public GameObject rightDoor = null!;
    public GameObject cinemationSuccess = null!;
    public ParticleSystem particleLeft = null!;
    public ParticleSystem particleRight = null!;
    public ParticleSystem particleEndLeft = null!;
    public ParticleSystem particleEndRight = null!;
    public ParticleSystem particleEndLeftNormal = null!;
    public ParticleSystem particleEndRightNormal = null!;
    public bool isFirst;

    /// <summary>
    /// Nothing here clears instance when the castle goes, so this filter turns a destroyed one into
    /// null.
    /// </summary>
    public static ChengBaoPos Live => (instance.IsAlive() ? instance : null)!;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        isFirst = true;
        var p = transform.position;
        transform.position = new Vector3(-0.3f, p.Y, p.Z);
    }

    protected override void Update()
    {
        var runner = GameManagerVelto.Live?.player;
        if (runner != null && runner.state == PlayerState.FinalAttackShow && isFirst)
        {
            // Dropped before the coroutine starts: the state can last many frames, and each would
            // start the doors again.
            isFirst = false;
            StartCoroutine(CloseDoor());
        }
    }

    IEnumerator CloseDoor()
    {
        yield return new WaitForSeconds(0.7f);
        // Both tweens start in the same step, so the doors swing together for one second in
        // opposite directions.
        leftDoor.transform.DoLocalRotate(new Vector3(0, 110, 0), 1f);
        rightDoor.transform.DoLocalRotate(new Vector3(0, -115, 0), 1f);
        particleLeft?.Play();
        particleRight?.Play();
    }
}
