using Drel.Engine;
using Quendari.Enum;

namespace Drel.Game;

/// <summary>The start button: loads the scene after this one.</summary>
public sealed class DrelMain : Component
{
    bool started;

    public void StartGame()
    {
        // A second press while the next scene loads would load it twice.
        if (started) return;
        started = true;
        DrelBackend.LoadSceneMode(SceneLoadMode.next, 0);
    }
}
