using System.Numerics;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// The level screen: scales its canvas by the screen height, slides the tutorial hand back and forth and hides
/// it at the first press on open ground, holds the coin counter's anchor, and closes or stops the level.
/// </summary>
public class UIManager : Behaviour
{
    static readonly RuntimeLocal<UIManager?> kept = new();
    public static UIManager instance { get => kept.Value!; set => kept.Value = value; }

    public GameObject buttonClose = null!;
    public GameObject buttonReturn = null!;
    public GameObject HandUI = null!;
    public GameObject RotatePoint = null!;
    public GameObject MoneyUI = null!;
    public Camera thisCamera = null!;
    public bool isFirst;
    public float startPosX;
    /// <summary>The hand's speed (canvas units per physics step length) and direction.</summary>
    public float speed = 2f;
    public Vector2 rotateCenterPoint;
    public Vector3 startPos;

    /// <summary>Reference height of the screen's layout.</summary>
    public const float ReferenceHeight = 1920f;
    /// <summary>The hand turns beyond these local x positions.</summary>
    public const float HandRight = 350f, HandLeft = -200f;

    CanvasScaler scaler = null!;
    int scaledHeight = -1;

    /// <summary>The live level screen, or null once its scene is gone.</summary>
    public static UIManager Live => (instance.IsAlive() ? instance : null)!;

    protected override void Start() => instance = this;

    protected override void OnEnable()
    {
        isFirst = true;
        if (HandUI != null) startPosX = HandUI.transform.localPosition.X + 91f;
        scaler = GetComponent<CanvasScaler>()!;
        Rescale();
    }

    /// <summary>Canvas scale = screen height in pixels / 1920 (again when the window's height changes).</summary>
    void Rescale()
    {
        int h = Screen.height;
        if (scaler == null || h == scaledHeight) return;
        scaledHeight = h;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = h / ReferenceHeight;
    }

    protected override void LateUpdate()
    {
        Rescale();
        var gm = GameManagerVelto.Live;
        if (HandUI == null) return;
        if (PlayKeys.Pressed && gm != null && !gm.isUiDown && HandUI.activeSelf) HandUI.SetActive(false);
        var t = HandUI.transform;
        float x = t.localPosition.X;
        if (x > HandRight || x < HandLeft) speed = -speed;
        var right = Vector3.Transform(Vector3.UnitX, t.localRotation);
        t.localPosition += right * (speed * Time.fixedDeltaTime);
    }

    /// <summary>Hides the close and return buttons.</summary>
    public void UiClose()
    {
        buttonClose?.SetActive(false);
        buttonReturn?.SetActive(false);
    }

    public void CloseUI() => UiClose();

    /// <summary>Marks the run over; loads no scene.</summary>
    public void ReLoadScene()
    {
        var gm = GameManagerVelto.Live;
        if (gm != null && !gm.isGameOver) gm.isGameOver = true;
    }

    /// <summary>Stops the run where it is: the runner halts, its tweens, steering and animation stop.</summary>
    public void Game_Close()
    {
        var gm = GameManagerVelto.Live;
        if (gm == null || gm.isGameOver) return;
        gm.isGameOver = true;
        var runner = gm.player;
        if (runner == null) return;
        runner.transform.DoKill();
        if (runner.playerParentMove != null) runner.playerParentMove.speed = 0;
        runner.enabled = false;
        if (runner.ani != null) runner.ani.enabled = false;
    }
}

/// <summary>Hides the tutorial text at the first press on open ground.</summary>
public class NewPlayerGuild : Behaviour
{
    public GameObject text = null!;

    protected override void LateUpdate()
    {
        if (text == null || !text.activeSelf || !PlayKeys.Pressed) return;
        var gm = GameManagerVelto.Live;
        if (gm != null && !gm.isUiDown) text.SetActive(false);
    }
}
