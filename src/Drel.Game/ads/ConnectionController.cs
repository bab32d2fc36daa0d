using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Watches the connection: while the device is offline it shows the blocking screen, waits until
/// the screen is hidden, waits a second of real time and looks again.
/// </summary>
public sealed class ConnectionController : Singleton<ConnectionController>
{
    public InternetCheckingScreen? internetCheckingScreen;
    public ConnectivityChecker checker = new();
    Routine? loop;

    protected override void OnCreatedSingleton() => DontDestroyOnLoad();

    protected override void OnEnable() => loop = StartCoroutine(CheckLoop());

    protected override void OnDisable()
    {
        StopCoroutine(loop);
        loop = null;
    }

    System.Collections.IEnumerator CheckLoop()
    {
        var second = new WaitForSecondsRealtime(1f);
        var hidden = new WaitUntil(() => internetCheckingScreen == null || !internetCheckingScreen.IsShown);
        while (true)
        {
            if (!checker.IsOnline) internetCheckingScreen?.Show();
            yield return hidden;
            yield return second;
        }
    }

    /// <summary>The screen's close button: only once the device is back online.</summary>
    public void OnClick_CloseInternetCheckScreen()
    {
        if (checker.IsOnline) internetCheckingScreen?.Hide();
    }
}
