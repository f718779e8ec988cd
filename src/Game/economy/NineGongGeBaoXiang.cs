using System.Collections;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.UI;

/// <summary>
/// The nine-box chest: one box hides a locked rare weapon skin, the others coins. Three boxes open for free;
/// after the third every box needs a rewarded video and a skip control follows 3 s later.
/// </summary>
public class NineGongGeBaoXiang : Behaviour
{
    public Image weaponIma = null!;
    public Transform baoXiangS = null!;
    public Sprite moneyIma = null!;
    public GameObject tiaoGuoNext = null!;
    public Transform? rotateIma;
    int openTimes;
    public readonly CallbackList changeGuangGaoOpen = new();

    public int OpenTimes
    {
        get => openTimes;
        // Tests for exactly 3, so the event and the coroutine start on the third box, while a
        // count of 4 or more is only stored.
        set
        {
            openTimes = value;
            if (value != 3) return;
            changeGuangGaoOpen.Raise();
            StartCoroutine(OpenTiaoGuoNext());
        }
    }

    protected override void Start()
    {
        var skins = DataManager.PiFuSCategory.rarityweaponPiFuSprite;
        var locked = new List<int>();
        for (int i = 0; i < skins.Count; i++)
            if (!skins[i].isOpen) locked.Add(i);
        if (locked.Count == 0)
        {
            gameObject.SetActive(false);
            JiangLiManager.instance.OpenPlane(0);
            Log.Info("执行跳过");
            return;
        }
        int r = Rng.RangeInclusive(0, locked.Count - 1);
        var (least, most) = MoneyTable.ChestBox(MoneyTable.ChestCell);
        var picture = WeaponPictures.Of(skins[locked[r]]);
        weaponIma.sprite = picture;
        for (int i = 0; i < baoXiangS.childCount; i++)
        {
            var box = baoXiangS.GetChild(i).gameObject.GetComponent<BaoXiangData>();
            if (box == null)
            {
                Log.Error($"chest: box '{baoXiangS.GetChild(i).gameObject.name}' has no BaoXiangData");
                continue;
            }
            if (i == r)
            {
                box.jiLiIma.sprite = picture;
                box.isBest = true;
            }
            else
            {
                box.jiLiIma.sprite = moneyIma;
                box.numberMoney = Rng.RangeInclusive(least, most);
            }
        }
    }

    protected override void Update()
    {
        if (rotateIma != null) rotateIma.Rotate(new Vector3(0, 0, 10f));
    }

    IEnumerator OpenTiaoGuoNext()
    {
        yield return new WaitForSeconds(3f);
        tiaoGuoNext.SetActive(true);
    }

    protected override void OnDisable() => changeGuangGaoOpen.Clear();
}

/// <summary>The pictures of the rare weapon skins; an entry without a shipped picture gets a drawn one of its own.</summary>
public static class WeaponPictures
{
    public static Sprite Of(PiFuData entry)
    {
        var list = DataManager.GameObjectCategory.rarityweaponPiFuSprite;
        // a number from the save: never more pictures than a list can show
        int i = Math.Clamp(entry.thisSpriteIndex, 0, Math.Max(ShippedData.SkinsPerList, list.Count) - 1);
        while (list.Count <= i) list.Add(Drawn(list.Count));
        return list[i] ??= Drawn(i);
    }

    static readonly Color[] Tints =
    {
        Color.Rgb(255, 90, 80), Color.Rgb(90, 200, 255), Color.Rgb(170, 110, 255),
        Color.Rgb(255, 200, 60), Color.Rgb(90, 230, 140), Color.Rgb(255, 120, 200),
    };

    /// <summary>The sword picture tinted by the entry's number.</summary>
    static Sprite Drawn(int i)
    {
        var src = SpriteFactory.Sword;
        // Works on a copy, since the sword's pixels are shared by whatever else shows that sprite.
        // The loop steps 4 bytes a pixel and leaves the fourth, alpha, as it is.
        var px = (byte[])src.pixels.Clone();
        var tint = Tints[i % Tints.Length];
        for (int p = 0; p < px.Length; p += 4)
        {
            px[p] = (byte)(px[p] * tint.r);
            px[p + 1] = (byte)(px[p + 1] * tint.g);
            px[p + 2] = (byte)(px[p + 2] * tint.b);
        }
        return new Sprite("RareWeapon" + i, src.width, src.height, px, src.border);
    }
}
