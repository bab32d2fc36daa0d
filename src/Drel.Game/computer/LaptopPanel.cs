using Drel.Engine;

namespace Drel.Game;

/// <summary>The laptop's own panel, the shop screens the scene wires until the store pages replace it.</summary>
public sealed class LaptopPanel : Component, IShopScreens
{
    public SceneObject? panel;

    public void OnClick_Open() => panel?.SetActive(true);
}
