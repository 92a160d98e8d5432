using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The splash screen: ends the loading state once the pools and the first level are ready,
/// checking every 2.5 seconds; shows its loading text after the first check that finds them not ready.</summary>
public sealed class SplashScreen : Behaviour
{
    public GameObject loadingText = null!;
    public bool isSplashOn = true;
    public bool isSplashFinished;

    protected override void Awake() => RegisterCall(nameof(CloseSplash), CloseSplash);

    protected override void Start()
    {
        if (isSplashOn)
        {
            Invoke(nameof(CloseSplash), Tuning.SplashCheckSeconds);
        }
        else
        {
            isSplashFinished = true;
            GameObject.SetActive(false);
        }
    }

    public void CloseSplash()
    {
        var gm = GameManager.INSTANCE!;
        if (gm.isAssetsLoaded && gm.isGameManagerLoaded)
        {
            isSplashFinished = true;
            gm.gameStateController.ChangeState();
            GameObject.SetActive(false);
        }
        else
        {
            Invoke(nameof(CloseSplash), Tuning.SplashCheckSeconds);
            loadingText.SetActive(true);
        }
    }
}
