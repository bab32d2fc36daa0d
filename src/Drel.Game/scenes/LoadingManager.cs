using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Loads the shop behind a progress bar that follows its own schedule (22 %, then 2 % every
/// 0.1 s up to 80 %), gives the first app-open advert its chance, then lets the shop appear.
/// </summary>
public sealed class LoadingManager : Component
{
    /// <summary>The scene to load (the shop; set by the scene chain's wiring).</summary>
    public string sceneLoad = "";
    public ProgressBar? progressBar;

    static readonly WorldLocal<bool> viaChain = new(() => false);

    /// <summary>True once the shop was reached through the loading scene (the name panel may show).</summary>
    public static bool CameThroughLoading => viaChain.Value;

    public SceneLoadOperation? Operation { get; private set; }
    Routine? routine;

    protected override void Start() => StartLoadScene();

    public void StartLoadScene()
    {
        if (routine is { Finished: false }) return;
        routine = StartCoroutine(LoadScene());
    }

    System.Collections.IEnumerator LoadScene()
    {
        yield return WaitForEndOfFrame.Instance;
        var op = World.Scenes.LoadSceneAsync(sceneLoad);
        op.AllowSceneActivation = false;
        Operation = op;
        var p = 0.22f;
        SetProgressValue(p);
        var tenth = new WaitForSeconds(0.1f);
        yield return tenth;
        while (p < 0.8f)
        {
            p += 0.02f;
            SetProgressValue(p);
            yield return tenth;
        }
        yield return null;
        var ads = AdsController.Instance;
        if (ads != null && ads.adsLogic.CanShowOpenAds()) ads.ShowFirstAOA();
        yield return new WaitForSeconds(0.5f);
        SetProgressValue(1f);
        // One frame on screen: activation replaces this scene at the end of the frame it is allowed in.
        yield return null;
        viaChain.Value = true;
        op.AllowSceneActivation = true;
    }

    public void SetProgressValue(float value) => progressBar?.SetValue(value);
}
