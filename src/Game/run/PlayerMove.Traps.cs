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
                if (xianJingTra == lastJianCi) return;
                lastJianCi = xianJingTra;
                if (level == 1) { Death(DeathKind.FireDeath); return; }
                Level = level - 10;
                LevelDownMatChange();
                break;
            case XianJings.pengHuoQi:
                Death(DeathKind.FireDeath);
                break;
            case XianJings.baiChui:
                if (isBaiChuiDeath) return;
                isBaiChuiDeath = true;
                Death(DeathKind.FireDeath);
                playerParentMove.speed = 0;
                if (xianJingTra.name == "BaiChuiZhong")
                    transform.DoMoveZ(transform.position.Z - 2f, 0.5f);
                else
                {
                    float headX = xianJingTra.childCount > 2 ? xianJingTra.GetChild(2).position.X : xianJingTra.position.X;
                    transform.DoMoveX(headX < transform.position.X ? 8f : -8f, 0.5f);
                }
                break;
        }
    }

    /// <summary>The red level-loss flash.</summary>
    void LevelDownMatChange()
    {
        bodyRender.material = LevelDownMat;
        var startMats = new List<Material>();
        if (BodysPart != null)
            foreach (var r in BodysPart.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                startMats.Add(r.material);
                r.material = LevelDownMat;
            }
        StartCoroutine(XianJingChangeMat(startMats));
    }

    IEnumerator XianJingChangeMat(List<Material> startMats)
    {
        yield return new WaitForSeconds(0.2f);
        bodyRender.material = startMat;
        if (BodysPart == null) yield break;
        var now = BodysPart.GetComponentsInChildren<SkinnedMeshRenderer>();
        for (int k = 0; k < now.Count && k < startMats.Count; k++) now[k].material = startMats[k];
    }
}
