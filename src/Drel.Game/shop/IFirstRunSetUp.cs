namespace Drel.Game;

/// <summary>
/// A scene component that seeds its preferences on the shop's very first run (the settings
/// sliders do). The shop controller calls every one in the scene, inactive ones included.
/// </summary>
public interface IFirstRunSetUp
{
    void Init();
}
