using Drel.Engine;

namespace Drel.Game;

/// <summary>The shop's trash bin: its lid lifts while a carried box aims at it, and trashed boxes jump into it.</summary>
public sealed class BinController : ObjectBase, ITrashBin
{
    SceneObject? ITrashBin.trashPos => trashPos;
    bool ITrashBin.isOpening => isOpening;

    /// <summary>The lid.</summary>
    public SceneObject? cap;
    /// <summary>The point a trashed box jumps to.</summary>
    public SceneObject? trashPos;
    public bool isOpening;

    public const float OpenY = 2.35f, ClosedY = 1.71f, LidTime = 0.25f;

    public void Open()
    {
        // The lid stays shut until the tutorial has shown the trash step.
        if (DataRuntimeManager.Instance?.OtherData is not { CanThrowNow: true } || isOpening) return;
        isOpening = true;
        MoveLid(OpenY);
        ShowHighlight();
    }

    public void Close()
    {
        if (!isOpening) return;
        isOpening = false;
        MoveLid(ClosedY);
        HideHighlight();
    }

    void MoveLid(float y)
    {
        if (cap == null) return;
        World.Tweens.KillTweensOf(cap.Transform);
        Tween.LocalMoveY(cap.Transform, y, LidTime);
    }
}
