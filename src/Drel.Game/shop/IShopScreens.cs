using Drel.Engine;

namespace Drel.Game;

/// <summary>The laptop's shop screens; the scene puts them in <see cref="DrelManager.shopUIManager"/>.</summary>
public interface IShopScreens
{
    void OnClick_Open();

    /// <summary>
    /// Slides the screens away when they are what <paramref name="panel"/> shows; false when they
    /// are not, and the caller hides the panel itself.
    /// </summary>
    bool CloseFrom(SceneObject panel) => false;
}
