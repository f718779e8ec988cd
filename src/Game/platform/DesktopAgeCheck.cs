using System.Globalization;

namespace Velto.Sdk;

/// <summary>
/// Desktop stand-in of the age check: after about half a second it accepts a local player of our own,
/// or fails with the code given by --age-check.
/// </summary>
public sealed class DesktopAgeCheck : IAgeCheckSdk
{
    public const float AnswerDelay = 0.5f;
    public static readonly AgeCheckUser LocalUser = new("desktop-0001", "Runner", 18, true);

    readonly int? failCode;
    public int InitCount { get; private set; }

    public DesktopAgeCheck(int? failCode) { this.failCode = failCode; }

    public void Init(string gameId, ScreenOrientation orientation, AgeCheckListener listener)
    {
        InitCount++;
        int? code = failCode;
        SdkHost.Get().After(AnswerDelay, () =>
        {
            if (code is int c) listener.OnFailed(c, $"age check refused (desktop stand-in, code {c.ToString(CultureInfo.InvariantCulture)})");
            else listener.OnSucceeded(LocalUser);
        });
    }

    public string UserText(AgeCheckUser user) =>
        user == null ? "null" : $"{{\"userId\":\"{user.UserId}\",\"nickname\":\"{user.Nickname}\",\"ageRange\":{user.AgeRange},\"verified\":{(user.Verified ? "true" : "false")}}}";
}
