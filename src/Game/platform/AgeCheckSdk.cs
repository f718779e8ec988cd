namespace Velto.Sdk;

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>The publisher platform's age-verification SDK: one answer per initialisation, later, on the main thread.</summary>
public interface IAgeCheckSdk
{
    void Init(string gameId, ScreenOrientation orientation, AgeCheckListener listener);

    /// <summary>The user's text form, for the log.</summary>
    string UserText(AgeCheckUser user);
}

/// <summary>Receives the answer of an age check: exactly one of the two calls.</summary>
public abstract class AgeCheckListener
{
    public abstract void OnSucceeded(AgeCheckUser user);
    public abstract void OnFailed(int code, string message);
}

/// <summary>The player the age check accepted.</summary>
public sealed record AgeCheckUser(string UserId, string Nickname, int AgeRange, bool Verified);
