namespace Drel.Game;

/// <summary>The laptop's shop screens; the scene puts them in <see cref="DrelManager.shopUIManager"/>.</summary>
public interface IShopScreens
{
    void OnClick_Open();
}
