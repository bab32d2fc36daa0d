using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// What the hub and the subsystems ask of the player without naming it: where a picked box is
/// held, the eraser in hand, the player's flags and the camera. The controller finds it at
/// creation (<see cref="DrelController.CharacterController"/>).
/// </summary>
public interface IShopPlayer
{
    SceneObject? HolderBox { get; }
    SceneObject? Eraser { get; }
    BooleanManager? BOOL { get; }
    Transform? CameraTransform { get; }
    /// <summary>Takes the eraser into hand (true) or puts it away.</summary>
    void SetEraser(bool Status);
}
