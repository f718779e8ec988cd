using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Tweening;

/// <summary>Transform tweens. Each is keyed by the transform, so destroying its object or DoKill ends it.</summary>
public static class TweenExtensions
{
    static TweenService S => Runtime.Current.Tweens;

    public static Tweener DoMove(this Transform t, Vector3 to, float d) =>
        S.To(() => t.position, v => t.position = v, to, d).SetTarget(t);

    public static Tweener DoMoveX(this Transform t, float to, float d) =>
        S.To(() => t.position.X, x => t.position = t.position.WithX(x), to, d).SetTarget(t);

    public static Tweener DoMoveY(this Transform t, float to, float d) =>
        S.To(() => t.position.Y, y => t.position = t.position.WithY(y), to, d).SetTarget(t);

    public static Tweener DoMoveZ(this Transform t, float to, float d) =>
        S.To(() => t.position.Z, z => t.position = t.position.WithZ(z), to, d).SetTarget(t);

    public static Tweener DoLocalMove(this Transform t, Vector3 to, float d) =>
        S.To(() => t.localPosition, v => t.localPosition = v, to, d).SetTarget(t);

    public static Tweener DoLocalMoveX(this Transform t, float to, float d) =>
        S.To(() => t.localPosition.X, x => t.localPosition = t.localPosition.WithX(x), to, d).SetTarget(t);

    public static Tweener DoLocalMoveY(this Transform t, float to, float d) =>
        S.To(() => t.localPosition.Y, y => t.localPosition = t.localPosition.WithY(y), to, d).SetTarget(t);

    public static Tweener DoLocalMoveZ(this Transform t, float to, float d) =>
        S.To(() => t.localPosition.Z, z => t.localPosition = t.localPosition.WithZ(z), to, d).SetTarget(t);

    /// <summary>Turns the world rotation to <paramref name="eulerTo"/> (degrees).</summary>
    public static Tweener DoRotate(this Transform t, Vector3 eulerTo, float d, RotateMode mode = RotateMode.Fast) =>
        S.Rotate(() => t.rotation, q => t.rotation = q, eulerTo, d, mode).SetTarget(t);

    /// <summary>Turns the local rotation to <paramref name="eulerTo"/> (degrees).</summary>
    public static Tweener DoLocalRotate(this Transform t, Vector3 eulerTo, float d, RotateMode mode = RotateMode.Fast) =>
        S.Rotate(() => t.localRotation, q => t.localRotation = q, eulerTo, d, mode).SetTarget(t);

    public static Tweener DoScale(this Transform t, Vector3 to, float d) =>
        S.To(() => t.localScale, v => t.localScale = v, to, d).SetTarget(t);

    public static Tweener DoScale(this Transform t, float to, float d) => t.DoScale(new Vector3(to), d);

    /// <summary>
    /// Moves through world-space <paramref name="waypoints"/>, starting from wherever the transform is when
    /// the tween starts. <paramref name="durationOrSpeed"/> is a speed along the path when speed-based.
    /// </summary>
    public static Tweener DoPath(this Transform t, Vector3[] waypoints, float durationOrSpeed, PathType type = PathType.Linear,
        PathMode mode = PathMode.Full3D, int resolution = 10) =>
        S.Path(t, waypoints, durationOrSpeed, type, mode, resolution);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int DoKill(this Transform t, bool complete = false) => S.KillTarget(t, complete);

    public static int DoPause(this Transform t) => S.Pause(t);

    public static int DoPlay(this Transform t) => S.Play(t);
}
