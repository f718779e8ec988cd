using System.Collections;
using Velto.Engine;
using Velto.Engine.Persistence;
using Velto.Engine.UI;

/// <summary>
/// Runs the start screen: the main area comes in, the privacy dialog asks once for consent (kept in the
/// preference "IsUserAgreed"), the login button starts the SDKs, and the loading bar follows the
/// asynchronous load of "Level0".
/// </summary>
public class OpenManager : Behaviour
{
    public const string AgreedKey = "IsUserAgreed";
    public const string FirstScene = "Level0";

    public UIPage mainArea = null!;
    public UIPage privacyDialog = null!;
    public UIButton loginButton = null!;
    public Image barBorder = null!;
    public Image barMask = null!;
    /// <summary>Shown next to the login button after a failed start (may be absent).</summary>
    public GameObject? failHint;

    AsyncOperation gameLevel = null!;

    static bool IsUserAgreed
    {
        get => PlayerPrefs.GetInt(AgreedKey, 0) == 1;
        set => PlayerPrefs.SetInt(AgreedKey, value ? 1 : 0);
    }

    /// <summary>The running load of the first level, once it has started.</summary>
    public AsyncOperation Loading => gameLevel;

    protected override void Awake()
    {
        privacyDialog.gameObject.SetActive(false);
        mainArea.gameObject.SetActive(false);
        loginButton.gameObject.SetActive(false);
    }

    protected override void Start() => mainArea.In();

    public void MainPageInCompleted()
    {
        if (IsUserAgreed)
        {
            LoadSDK();
            return;
        }
        Log.Info("ShowPrivacy");
        privacyDialog.In();
    }

    public void Agreed()
    {
        IsUserAgreed = true;
        loginButton.gameObject.SetActive(true);
        barBorder.gameObject.SetActive(false);
    }

    public void DisAgreed()
    {
        Console.Out.WriteLine(Velto.Texts.Get("quit.refused"));
        Application.Quit();
    }

    public void LoadSDK()
    {
        Log.Info("LoadSDK");
        loginButton.gameObject.SetActive(false);
        if (failHint != null) failHint.SetActive(false);
        barBorder.gameObject.SetActive(true);
        SDKManager.Instance.Initialize(OnSdkStarted, OnSdkFailed);
    }

    static void ResetPrivacy() => PlayerPrefs.SetInt(AgreedKey, 0);

    void OnSdkStarted()
    {
        barMask.fillAmount = 0.33f;
        StartCoroutine(LoadAsyncOperation());
    }

    void OnSdkFailed()
    {
        loginButton.gameObject.SetActive(true);
        barBorder.gameObject.SetActive(false);
        if (failHint != null) failHint.SetActive(true);
    }

    IEnumerator LoadAsyncOperation()
    {
        gameLevel = SceneManager.LoadSceneAsync(FirstScene);
        while (gameLevel.progress < 1)
        {
            barMask.fillAmount = gameLevel.progress * 0.67f + 0.33f;
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
