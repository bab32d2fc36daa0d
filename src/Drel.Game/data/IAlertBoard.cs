namespace Drel.Game;

/// <summary>
/// Shows the player a notice that stays until they close it: the shop's HUD, which the saves'
/// wiring puts in <see cref="DataRuntimeManager.AlertBoard"/>. A failed save is told there.
/// </summary>
public interface IAlertBoard
{
    void ShowAlert(string message);
}
