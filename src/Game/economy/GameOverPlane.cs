/// <summary>The panels that can follow a run.</summary>
public enum GameOverPlane
{
    /// <summary>The reward panel with the run's coins.</summary>
    JiangLiPlane = 0,
    /// <summary>The multiplier wheel.</summary>
    ChouJiangPlane = 1,
    /// <summary>The fail panel with the revive offer.</summary>
    FailPlane = 2,
    /// <summary>The nine-box chest.</summary>
    NineGongGe = 3,
}
