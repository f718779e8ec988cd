/*
 * Writes each sampled curve value into the opacity of the CanvasGroup and Image beside it, and can
 * destroy the object when a pass that does not loop is held at its end.
 */
using Velto.Engine.UI;

/// <summary>Drives the opacity of its canvas group and image from the curve.</summary>
public class FXAlphaCurve : FXCurve
{
    public bool destroyWhenComplete;

    float originValue;
    CanvasGroup? canvasGrounp;
    Image? image;

    protected override void Awake()
    {
        canvasGrounp = GetComponent<CanvasGroup>();
        image = GetComponent<Image>();
        if (canvasGrounp != null) originValue = canvasGrounp.alpha;
        // Read last, so the image's alpha is the base for both when both exist.
        if (image != null) originValue = image.color.a;
    }

    protected override void OnPassHeld()
    {
        if (destroyWhenComplete) Destroy(gameObject);
    }

    protected override void Apply(float value)
    {
        float v = mutiplier ? value * originValue : value;
        if (canvasGrounp != null) canvasGrounp.alpha = v;
        if (image != null) image.color.a = v;
    }
}
