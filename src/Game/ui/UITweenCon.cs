using Velto.Engine;

namespace Velto;

/// <summary>
/// The two menu panels of a level: they slide in before the first frame and slide out when the run starts.
/// <see cref="ChangeScene"/> opens the shop (the last scene of the build list) on the page it is given.
/// </summary>
public class UITweenCon : Behaviour
{
    public TweenPosition? tween1;
    public TweenPosition? tween2;

    readonly Action onRunStart;

    public UITweenCon() => onRunStart = OnRunStart;

    protected override void Start()
    {
        tween1?.In();
        tween2?.In();
        GameManagerVelto.Live?.startAction.Add(onRunStart);
    }

    protected override void OnDisable() => GameManagerVelto.Live?.startAction.Remove(onRunStart);

    void OnRunStart()
    {
        tween1?.Out();
        tween2?.Out();
    }

    /// <summary>Bound to the menu buttons: <paramref name="sceneKind"/> is a <see cref="SceneKind"/> value.</summary>
    public void ChangeScene(int sceneKind)
    {
        Log.Info("点击到");
        DataManager.Instance.sceneKind = (SceneKind)sceneKind;
        SceneManager.LoadScene(SceneManager.sceneCountInBuildSettings - 1);
    }
}
