/*
 * Applies a trap's effect to the runner: spikes cost levels or kill, fire kills, and a hammer
 * kills and knocks the body away. A survived spike also flashes the body through
 * LevelDownMatChange, whose coroutine XianJingChangeMat puts the materials back.
 */
using System.Collections;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;

namespace Velto;

public partial class PlayerMove
{
    // ---- traps ----

    /// <summary>The runner's reaction to a trap.</summary>
    public void OnTriggerXianJing(XianJings xianJing, Transform xianJingTra)
    {
        switch (xianJing)
        {
            case XianJings.jianCi:
                // Repeated contact with the same spikes costs once; only the latest set is
                // remembered.
                if (xianJingTra == lastJianCi) return;
                lastJianCi = xianJingTra;
                if (level == 1) { Death(DeathKind.FireDeath); return; }
                // The Level setter stops at 1: 25 becomes 15, 8 becomes 1, and the next spikes at
                // level 1 kill.
                Level = level - 10;
                LevelDownMatChange();
                break;
            case XianJings.pengHuoQi:
                Death(DeathKind.FireDeath);
                break;
            case XianJings.baiChui:
                if (isBaiChuiDeath) return;
                isBaiChuiDeath = true;
                // Comes before the knock, since Death kills the transform's tweens.
                Death(DeathKind.FireDeath);
                playerParentMove.speed = 0;
                if (xianJingTra.name == "BaiChuiZhong")
                    transform.DoMoveZ(transform.position.Z - 2f, 0.5f);
                else
                {
                    // Thrown away from the head: with the head at -2 and the runner at 1, the
                    // target X is 8.
                    float headX = xianJingTra.childCount > 2 ? xianJingTra.GetChild(2).position.X : xianJingTra.position.X;
                    transform.DoMoveX(headX < transform.position.X ? 8f : -8f, 0.5f);
                }
                break;
        }
    }

    // materials the parts wore before the flash now showing; null when no flash shows
    List<Material>? flashOwnMats;
    /// <summary>
    /// Numbers the flashes so that only the newest restores. With flashes at 0 and 0.1 seconds, the
    /// first wakes to find 2 instead of 1 and quits; the second restores at 0.3.
    /// </summary>
    int flashCount;

    /// <summary>The red level-loss flash; a second loss during a flash lengthens it and keeps the parts' own materials.</summary>
    void LevelDownMatChange()
    {
        bodyRender.material = LevelDownMat;
        if (flashOwnMats == null)
        {
            flashOwnMats = new List<Material>();
            if (BodysPart != null)
                foreach (var r in BodysPart.GetComponentsInChildren<SkinnedMeshRenderer>())
                    flashOwnMats.Add(r.material!);
        }
        if (BodysPart != null)
            foreach (var r in BodysPart.GetComponentsInChildren<SkinnedMeshRenderer>()) r.material = LevelDownMat;
        StartCoroutine(XianJingChangeMat(flashOwnMats, ++flashCount));
    }

    IEnumerator XianJingChangeMat(List<Material> startMats, int flash)
    {
        yield return new WaitForSeconds(0.2f);
        // a later flash restores instead; a dead runner keeps its death material
        if (flash != flashCount || state == PlayerState.Death) yield break;
        // Cleared so the next flash saves the materials afresh.
        flashOwnMats = null;
        bodyRender.material = startMat;
        if (BodysPart == null) yield break;
        var now = BodysPart.GetComponentsInChildren<SkinnedMeshRenderer>();
        // Stops at the shorter list, in case the number of renderers changed meanwhile.
        for (int k = 0; k < now.Count && k < startMats.Count; k++) now[k].material = startMats[k];
    }
}
