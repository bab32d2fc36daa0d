using Drel.Engine;

namespace Drel.Game;

// The small pick-up prompt shown while the player aims at a delivery box.
public sealed partial class DrelController
{
    // The pick-up listener is installed again every frame while a box is aimed at: made once.
    ObjectBase? promptBox;
    Action<SceneObject?, float>? pickUpTap;

    void OnPickUpTap(SceneObject? o, float _)
    {
        var box = promptBox;
        var prompt = LinkerController?.DataPrompt;
        if (o == null || box == null || box.IsDestroyed || o != box.SceneObject || !prompt.IsShown()) return;
        (box as IPickable)?.PickUp(CharacterController?.HolderBox);
        inputTouch?.RemoveListener();
        LinkerController?.SelectDataPromptObject(null);
        // The box is in hand now; its pick-up prompt would only linger.
        prompt.Hide();
    }

    public void ActivateInventory(ObjectBase? BOX, bool Status)
    {
        var linker = LinkerController;
        var prompt = linker?.DataPrompt;
        if (Status && BOX != null && !BOX.IsDestroyed)
        {
            var box = BOX;
            promptBox = box;
            inputTouch?.AddListener(pickUpTap ??= OnPickUpTap, InputTouch.InputAction.Click);

            // Shown for another box (the aim went straight from one to the next): it names this one.
            if (prompt != null && (!prompt.IsShown() || !ReferenceEquals(linker?.dataPromptObj, box)))
            {
                if (box is IPickable pickable)
                {
                    var t = prompt.Transform;
                    if (t.ChildCount > 0 && t.GetChild(0).SceneObject.GetComponent<UIText>() is { } label) label.Text = pickable.ItemName;
                    if (t.ChildCount > 1 && t.GetChild(1).ChildCount > 0 && t.GetChild(1).GetChild(0).SceneObject.GetComponent<UIImage>() is { } icon)
                        icon.Sprite = pickable.IconItem;
                }
                prompt.SetAction(() => { });
                prompt.Show();
                linker?.SelectDataPromptObject(box);
            }
            var eraser = CharacterController?.Eraser;
            if (eraser == null || !eraser.ActiveInHierarchy) return;
        }
        prompt.Hide();
        linker?.SelectDataPromptObject(null);
    }
}
