namespace Velto;

/// <summary>Where the screens ask for a rewarded video; the action runs only when the reward is granted.</summary>
public static class RewardedVideo
{
    /// <summary>The advertising facade's request (null: no video is ever granted).</summary>
    public static Action<Action> Request;

    public static void Show(Action granted) => Request?.Invoke(granted);
}
