using Drel.Engine;
using Drel.Game;
using Quendari.Enum;

namespace Quendari.Helper;

/// <summary>An icon button that switches one stored volume between 0 and 1, showing its state on its first child.</summary>
public sealed class DrelVolumeData : Component
{
    public Sprite? ActiveIcon;
    public Sprite? InactiveIcon;
    public VolumeMode Mode;

    float ModeTake;

    /// <summary>The value the toggle holds now (0 or 1; anything else ignores clicks).</summary>
    public float Value => ModeTake;

    UIImage? Icon => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<UIImage>() : null;

    protected override void Start()
    {
        ModeTake = DrelBackend.GetVolume(Mode);
        if (Icon is { } icon) DrelBackend.ChangeSpriteModeFromFloat(ActiveIcon, InactiveIcon, icon, ModeTake);
        var button = GetComponent<UIButton>() ?? SceneObject.AddComponent<UIButton>();
        button.OnClick.AddListener(TakeAction);
    }

    public void TakeAction()
    {
        float next;
        if (ModeTake == 0) next = 1;
        else if (ModeTake == 1) next = 0;
        else return;
        DrelBackend.SetVolume(next, Mode);
        if (Icon is { } icon) DrelBackend.ChangeSpriteModeFromFloat(ActiveIcon, InactiveIcon, icon, DrelBackend.GetVolume(Mode));
        ModeTake = next;
    }
}
