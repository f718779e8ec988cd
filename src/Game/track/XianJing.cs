/*
 * Runs one of three traps, chosen by thisXianJing, and reports a runner who enters its trigger to
 * PlayerMove.OnTriggerXianJing. baiChui swings by tweens chained from Start, pengHuoQi switches
 * its flames on a timer in Update, and jianCi only waits for contact. isFireDoing links timer and
 * trigger: it drives the particles and decides whether pengHuoQi hits.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;

namespace Velto;

/// <summary>A trap: spikes, flamethrower or swinging hammer. Its collider is a trigger.</summary>
public class XianJing : Behaviour
{
    public XianJings thisXianJing = XianJings.jianCi;
    protected PlayerMove? player;
    bool isFireDoing = true;
    public ParticleSystem? huo1;
    public ParticleSystem? huo2;
    float timer;
    Vector3 startRotateBaiChui;

    public bool IsFiring => isFireDoing;

    protected override void Start()
    {
        startRotateBaiChui = GameManagerVelto.NormalizedEuler(transform.localEulerAngles);
        // The goal mirrors the starting Z, so the swing is symmetric about zero: a start of 40
        // goes to -40, then 40, and so on.
        if (thisXianJing == XianJings.baiChui) RotatePingPang(new Vector3(0, 0, -startRotateBaiChui.Z), 5f);
    }

    /// <summary>One swing of the hammer; each swing chains the opposite one on completion.</summary>
    public void RotatePingPang(Vector3 goalRotate, float time)
    {
        transform.DoLocalRotate(goalRotate, time).SetEase(Ease.InOutQuad).OnComplete(() => RotatePingPang(-goalRotate, time));
    }

    protected override void Update()
    {
        if (thisXianJing != XianJings.pengHuoQi) return;
        timer += Time.deltaTime;
        if (timer > 1.5f)
        {
            timer = 0;
            isFireDoing = !isFireDoing;
        }
        if (isFireDoing)
        {
            if (huo1 != null) { huo1.loop = true; huo1.Play(); }
            if (huo2 != null) { huo2.loop = true; huo2.Play(); }
        }
        else
        {
            // Clearing loop lets the current cycle burn out instead of cutting the flame off,
            // though new contact stops counting at once.
            if (huo1 != null) huo1.loop = false;
            if (huo2 != null) huo2.loop = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(AllTarget.player)) return;
        Log.Info("碰到陷阱");
        // No used flag is kept, unlike on pickups, so each entry into the trigger is handled
        // afresh.
        player = other.gameObject.GetComponent<PlayerMove>();
        if (player == null) return;
        switch (thisXianJing)
        {
            case XianJings.jianCi:
                player.OnTriggerXianJing(XianJings.jianCi, transform);
                AudioManager.instance?.jianCiXianJing?.Play();
                break;
            case XianJings.pengHuoQi:
                if (isFireDoing) player.OnTriggerXianJing(XianJings.pengHuoQi, transform);
                break;
            case XianJings.baiChui:
                player.OnTriggerXianJing(XianJings.baiChui, transform);
                break;
        }
    }
}
