using Velto;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// One skin of a shop page: lock mask, advertisement marker, selection marker. A tap on an unlocked item
/// equips it; a tap on an item showing the marker asks for a rewarded video and unlocks it when granted.
/// </summary>
public class UIItem : Behaviour
{
    /// <summary>Shown while the item is locked and may be unlocked by a video.</summary>
    public Image guangGaoImage = null!;
    /// <summary>The lock mask: shown while locked; hidden for a moment to light the item up during a draw.</summary>
    public Image zheZhao = null!;
    public Image piFuIma = null!;
    /// <summary>Selection marker of the equipped skin.</summary>
    public Image pitch = null!;
    /// <summary>Item number 1 to 12, set by the page.</summary>
    public int index;
    public PiFuData piFuData;
    /// <summary>May be unlocked by a rewarded video (rare items only).</summary>
    public bool isCanOpenGuangGao;
    /// <summary>The bright frame shown while the draw's highlight is on this item.</summary>
    public Image sweepGlow = null!;
    /// <summary>Shown with <see cref="pitch"/> (a badge drawn over the card).</summary>
    public GameObject pitchBadge = null!;

    protected override void LateUpdate()
    {
        if (pitchBadge == null) return;
        bool on = pitch.gameObject.activeSelf;
        if (pitchBadge.activeSelf != on) pitchBadge.SetActive(on);
    }

    public PiFuData PiFuData
    {
        get => piFuData;
        set
        {
            piFuData = value;
            zheZhao.gameObject.SetActive(!value.isOpen);
            guangGaoImage.gameObject.SetActive(isCanOpenGuangGao && !value.isOpen);
        }
    }

    public void OnClick()
    {
        Log.Info("点击成功");
        if (guangGaoImage.gameObject.activeInHierarchy)
        {
            ShopVideo.Show(OnVideoGranted);
            Log.Info("执行");
            return;
        }
        if (!piFuData.isOpen) return;
        pitch.gameObject.SetActive(true);
        var page = GetComponentInParent<UIPiFuCon>();
        var record = DataManager.PlayerDataCategory;
        if (page == null || page.jiMianKind == UIPiFuCon.JiMianKind.皮肤界面)
        {
            record.PersonPiFuIndex = index;
            page?.ChangePiFuData();
        }
        else
        {
            record.WeaponPiFuIndex = index;
            page.ChangeWeaponData();
        }
    }

    void OnVideoGranted()
    {
        if (!this.IsAlive()) return;
        var d = piFuData;
        d.isOpen = true;
        PiFuData = d;
        int at = index - 7;
        var c = DataManager.PiFuSCategory;
        var list = d.piFuKind == PiFuKind.playerPiFu ? c.rarityPiFuSSprite : c.rarityweaponPiFuSprite;
        if (at < 0 || at >= list.Count)
        {
            Log.Error($"{name}: item {index} is not a rare item (7 to {6 + list.Count}); its unlock is not kept");
            return;
        }
        list[at] = d;
        // kept at once: the next level reloads the save, which would drop an unlock not yet saved
        DataManager.PlayerDataCategory.Save();
        Won();
        GetComponentInParent<UIPiFuCon>()?.Reveal(this);
    }

    /// <summary>Draw highlight on or off: the mask lifts and the frame lights.</summary>
    public void Light(bool on)
    {
        zheZhao.gameObject.SetActive(!on && !piFuData.isOpen);
        if (sweepGlow != null) sweepGlow.gameObject.SetActive(on);
    }

    /// <summary>The little pop of a skin just unlocked.</summary>
    public void Won()
    {
        if (sweepGlow != null) sweepGlow.gameObject.SetActive(false);
        transform.DoKill();
        transform.localScale = new System.Numerics.Vector3(1.18f);
        transform.DoScale(1f, 0.45f).SetEase(Ease.OutBack).SetUpdate(true);
    }
}

/// <summary>Where the shop asks for rewarded videos: the advertising facade, or a stand-in a test puts here.</summary>
public static class ShopVideo
{
    static readonly RuntimeLocal<Action<Action>?> kept = new();
    public static Action<Action>? show { get => kept.Value; set => kept.Value = value; }

    static ShopVideo() => RuntimeScope.OnReset(() => show = null);

    public static void Show(Action granted)
    {
        if (show != null) show(granted);
        else SDKManager.Instance.ShowRewardedVideo(granted);
    }
}
