using Drel.Engine;

namespace Drel.Game;

/// <summary>The shop's trash bin as the hub holds it (<see cref="DrelController.binController"/>): its lid and where a thrown box lands.</summary>
public interface ITrashBin
{
    SceneObject? trashPos { get; }
    bool isOpening { get; }
    void Open();
    void Close();
}
