/*
 * Runs one clickable reward box. Start hooks the box to its parent chest's change list and to its
 * own button, then starts an idle turning loop. A press opens the box directly or, once
 * isOpenGuangGao is set, hands OpenBaoXiang to a rewarded video as its callback. Opening sets
 * isOpenBaoXiang, which ends the loop and blocks further presses, then gives coins or unlocks a
 * rare weapon skin.
 */
using System.Collections;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>One box of the chest: closed and free, then (after three openings) behind a video, then open for good.</summary>
public class BaoXiangData : Behaviour
{
    public Image jiLiIma = null!;
    public Text text = null!;
    public int numberMoney;
    public bool isBest;
    public GameObject guangGaoTra = null!;
    public GameObject backGround = null!;
    public Curve? curve;
    public bool isOpenGuangGao;
    public bool isOpenBaoXiang;

    NineGongGeBaoXiang? chest;

    protected override void Start()
    {
        chest = gameObject.GetComponentInParent<NineGongGeBaoXiang>();
        chest?.changeGuangGaoOpen.Add(GuangGaoTra);
        gameObject.GetComponent<UIButton>()?.PointerDown.AddListener(OnClick_OpenBaoXiang);
        StartCoroutine(Loop());
    }

    IEnumerator Loop()
    {
        while (!isOpenBaoXiang)
        {
            yield return new WaitForSeconds(Rng.Range(1.1f, 3f));
            // The box may have been opened during the wait; without this second check a new turn
            // would start on an open box.
            if (isOpenBaoXiang) yield break;
            var tw = transform.DoRotate(new Vector3(0, 0, -30f), 1f);
            if (curve != null) tw.SetEase(curve);
        }
    }

    void OnClick_OpenBaoXiang()
    {
        if (isOpenBaoXiang) return;
        if (isOpenGuangGao) SDKManager.Instance.ShowRewardedVideo(OpenBaoXiang);
        else OpenBaoXiang();
        if (chest != null) chest.OpenTimes = chest.OpenTimes + 1;
    }

    void GuangGaoTra()
    {
        isOpenGuangGao = true;
        if (!isOpenBaoXiang) guangGaoTra.SetActive(true);
    }

    void OpenBaoXiang()
    {
        // The video callback can arrive after the box has been destroyed.
        if (!this.IsAlive()) return;
        isOpenBaoXiang = true;
        transform.localEulerAngles = Vector3.Zero;
        // Stops a turn still in progress, which would otherwise rotate the box away from the angle
        // just reset.
        transform.DoKill();
        var face = gameObject.GetComponent<Image>();
        if (face != null) face.enabled = false;
        backGround.SetActive(true);
        guangGaoTra.SetActive(false);
        var button = gameObject.GetComponent<UIButton>();
        if (button != null) button.enabled = false;
        text.text = numberMoney.ToString();
        if (!isBest)
        {
            var rewards = JiangLiManager.Live;
            if (rewards != null)
            {
                rewards.GetMoney(numberMoney);
                rewards.InstateMoney(transform);
            }
            else
            {
                // With no live reward manager the coins go straight to the record, whose Money
                // setter notifies and saves.
                var record = DataManager.PlayerDataCategory;
                record.Money = Coins.Add(record.money, numberMoney);
            }
            return;
        }
        text.gameObject.SetActive(false);
        var skins = DataManager.PiFuSCategory.rarityweaponPiFuSprite;
        for (int i = 0; i < skins.Count; i++)
        {
            // The prize is identified by its picture: each rare weapon skin showing the same
            // sprite as jiLiIma is unlocked.
            if (WeaponPictures.Of(skins[i]) != jiLiIma.sprite) continue;
            var d = skins[i];
            d.isOpen = true;
            // PiFuData is a struct, so the changed copy must be stored back or the list would keep
            // the locked entry.
            skins[i] = d;
        }
    }
}
