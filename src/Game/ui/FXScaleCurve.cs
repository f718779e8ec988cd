using System.Numerics;

/// <summary>Drives its local scale from the curve: the curve times the scale found at creation, per axis, or the curve on all three axes.</summary>
public class FXScaleCurve : FXCurve
{
    Vector3 originValue;

    protected override void Awake() => originValue = transform.localScale;

    protected override void Apply(float value) => transform.localScale = mutiplier ? originValue * value : new Vector3(value);
}
