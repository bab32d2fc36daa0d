using Drel.Engine;
using Quendari.Enum;

namespace Drel.Game;

/// <summary>The splash: waits 3 seconds, then loads the scene with build index 1.</summary>
public sealed class DrelLoading : Component
{
    public const float Seconds = 3f;

    protected override void Start() => StartCoroutine(Loading());

    System.Collections.IEnumerator Loading()
    {
        yield return new WaitForSeconds(Seconds);
        DrelBackend.LoadSceneMode(SceneLoadMode.target, 1);
    }
}
