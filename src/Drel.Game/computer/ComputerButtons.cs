using Drel.Engine;

namespace Drel.Game;

/// <summary>One tab of the laptop's older ordering screen, and one row of the catalogue registry.</summary>
public sealed class ComputerButtons : Component
{
    /// <summary>Content children that are never destroyed when the list is emptied.</summary>
    public int defaultCount = 1;
    public ComputerController? ControllerCOMP;
    public SceneObject? ScroolView;
    public SceneObject? ContentContainer;
    public ShopItemSO[] ItemSO = [];
    public LicenseSO[] LicenseSO = [];
    public ShopExpandSO[] ExpandSO = [];
}
