using System.Numerics;
using Velto.Engine.Rendering;

namespace Velto.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// Root of a UI tree. A screen canvas covers the game viewport: its rectangle is the screen size divided
/// by <see cref="scaleFactor"/> and the world positions of its elements are screen pixels (origin bottom
/// left). A camera canvas is laid out and drawn like an overlay, under every overlay canvas. A world canvas
/// is an ordinary rectangle in the 3D scene, drawn after the scene, on top of it.
/// </summary>
public sealed class Canvas : Component
{
    internal override UiKinds UiKind => UiKinds.Canvas;
    RenderMode mode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Switching a screen canvas to world space gives its rectangle back the pose it had before it covered the screen.</summary>
    public RenderMode renderMode
    {
        get => mode;
        set
        {
            if (mode == value) return;
            mode = value;
            if (value == RenderMode.WorldSpace) Undrive(true);
        }
    }

    /// <summary>Overlay canvases with a higher order draw on top and get pointer events first.</summary>
    public int sortingOrder;
    /// <summary>Camera of a camera or world canvas (projection of world canvases; null means the main camera).</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;

    float scale = 1f;
    internal int serial;
    internal int uiSlot = -1;
    static int nextSerial;

    public Canvas() { serial = Interlocked.Increment(ref nextSerial); }

    /// <summary>Canvas units to screen pixels; a canvas scaler on the same object writes it every frame.</summary>
    public float scaleFactor
    {
        get => scale;
        set => scale = value > 1e-6f ? value : 1e-6f;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if ((t.gameObject.uiKinds & UiKinds.Canvas) != 0 && t.gameObject.GetComponent<Canvas>() is Canvas c && c.isActiveAndEnabled) return false;
            return true;
        }
    }

    /// <summary>The root canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is Canvas c && c.isActiveAndEnabled) root = c;
            return root;
        }
    }

    internal bool IsScreenSpace => renderMode != RenderMode.WorldSpace;

    internal override void SysEnable()
    {
        var rt = Runtime.Current;
        rt.Ui.Register(this);
        if (IsScreenSpace && isRootCanvas) Drive(rt.Input.screenWidth, rt.Input.screenHeight);
    }
    internal override void SysDisable() => Runtime.Current.Ui.Unregister(this);
    internal override void SysDestroy() => Runtime.Current.Ui.Unregister(this);

    /// <summary>Places a root screen canvas over the viewport.</summary>
    internal void Drive(int screenW, int screenH)
    {
        screenW = Math.Max(1, screenW);
        screenH = Math.Max(1, screenH);
        if (transform is not RectTransform rt) return;
        var scaler = (gameObject.uiKinds & UiKinds.Scaler) != 0 ? gameObject.GetComponent<CanvasScaler>() : null;
        if (scaler != null && scaler.isActiveAndEnabled) scale = scaler.ComputeScale(screenW, screenH);
        float s = scale;
        // nothing moved since the last drive (the parent chain included): the pose still covers the screen
        var wantSize = new Vector2(screenW / s, screenH / s);
        if (rt.version == drivenVersion && screenW == drivenW && screenH == drivenH && s == drivenScale && rt.HasDrivenRect(wantSize)) return;
        if (!rt.driven) saved = new SavedPose(rt);
        rt.SetDrivenRect(wantSize);
        var wantPos = new Vector3(screenW * 0.5f, screenH * 0.5f, 0);
        var p = rt.parent;
        if (p == null)
        {
            if (rt.localPosition != wantPos) rt.localPosition = wantPos;
            if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
            var ws = new Vector3(s, s, s);
            if (rt.localScale != ws) rt.localScale = ws;
        }
        else
        {
            // under a 3D object: cancel the parent's pose
            if (Vector3.DistanceSquared(rt.position, wantPos) > 1e-8f) rt.position = wantPos;
            if (MathF.Abs(Quaternion.Dot(rt.rotation, Quaternion.Identity)) < 0.999999f) rt.rotation = Quaternion.Identity;
            var ps = p.lossyScale;
            var ws = new Vector3(Div(s, ps.X), Div(s, ps.Y), Div(s, ps.Z));
            if (Vector3.DistanceSquared(rt.localScale, ws) > 1e-12f) rt.localScale = ws;
        }
        drivenVersion = rt.version;
        drivenW = screenW;
        drivenH = screenH;
        drivenScale = s;
    }

    int drivenVersion = -1, drivenW, drivenH;
    float drivenScale;

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Gives the rectangle back its own pose (when the canvas stops covering the screen).</summary>
    internal void Undrive(bool restore = false)
    {
        if (transform is not RectTransform rt || !rt.driven) return;
        rt.driven = false;
        owner!.rectEpoch++;
        if (restore) saved?.Restore(rt);
        saved = null;
    }

    SavedPose? saved;

    sealed class SavedPose
    {
        readonly Vector3 pos, scl;
        readonly Quaternion rot;
        readonly Vector2 aMin, aMax, piv, size;

        public SavedPose(RectTransform rt)
        {
            pos = rt.localPosition; rot = rt.localRotation; scl = rt.localScale;
            aMin = rt.anchorMin; aMax = rt.anchorMax; piv = rt.pivot; size = rt.sizeDelta;
        }

        public void Restore(RectTransform rt)
        {
            rt.anchorMin = aMin; rt.anchorMax = aMax; rt.pivot = piv; rt.sizeDelta = size;
            rt.localPosition = pos; rt.localRotation = rot; rt.localScale = scl;
        }
    }
}

/// <summary>Sets the scale factor of the canvas on the same object.</summary>
public sealed class CanvasScaler : Component
{
    internal override UiKinds UiKind => UiKinds.Scaler;
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>Scale used in constant-pixel-size mode (game code may set it from the screen size).</summary>
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend.</summary>
    public float matchWidthOrHeight;

    internal override void SysEnable()
    {
        var c = gameObject.GetComponent<Canvas>();
        var rt = Runtime.Current;
        if (c != null && c.isActiveAndEnabled && c.IsScreenSpace && c.isRootCanvas) c.Drive(rt.Input.screenWidth, rt.Input.screenHeight);
    }

    internal float ComputeScale(int screenW, int screenH)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 1e-6f ? scaleFactor : 1e-6f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenW <= 0 || screenH <= 0) return 1f;
        float lw = MathF.Log2(screenW / referenceResolution.X);
        float lh = MathF.Log2(screenH / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
