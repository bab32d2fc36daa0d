using Drel.Engine;

namespace Drel.Game;

/// <summary>The saves' part of the shop scene: the autosave while the shop is played, and the HUD as the board a failed save is told on.</summary>
public static class SavesInstaller
{
    public static void Install(World world, ShopScene scene)
    {
        new SceneObject(nameof(AutoSave), world: world).AddComponent<AutoSave>();
        DataRuntimeManager.AlertBoard = scene.Controller;
    }
}
