using System.Collections;
using Velto.Engine;

namespace Velto;

/// <summary>
/// Plain end-of-run hand-off: a won level moves the record on and loads the next level, a lost one is
/// played again. The reward panels replace these hooks.
/// </summary>
public static class LevelHandOff
{
    public const float Delay = 2.5f;
    /// <summary>After a defeat the fail sequence has already waited 2 s: replay soon after.</summary>
    public const float RetryDelay = 0.5f;

    public static void OnSuccess(GameManagerVelto gm)
    {
        var record = DataManager.PlayerDataCategory;
        record.CurrentLevelIndex = PlayerDataCategory.NextLevelIndex(record.currentLevelIndex);
        gm.StartCoroutine(LoadAfter(Delay, GameScenes.BuildIndexOfLevel(record.currentLevelIndex)));
    }

    public static void OnFail(GameManagerVelto gm)
    {
        var scene = SceneManager.GetActiveScene();
        gm.StartCoroutine(LoadAfter(RetryDelay, scene?.buildIndex ?? GameScenes.BuildIndexOfLevel(gm.levelId)));
    }

    static IEnumerator LoadAfter(float seconds, int buildIndex)
    {
        yield return new WaitForSeconds(seconds);
        SceneManager.LoadScene(buildIndex);
    }
}
