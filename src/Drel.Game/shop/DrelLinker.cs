/*
 * Tracks which object is highlighted for each kind of action and drives the HUD's buttons and hold
 * ring. The Select methods pass their own field by reference to one shared helper, which moves the
 * highlight from the old object to the new one. The button helpers are extension methods on a
 * nullable button, so callers can use them on an unassigned field without a check.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>The HUD's action buttons and the objects currently highlighted for each kind of action.</summary>
public sealed class DrelLinker : Component
{
    public ObjectBase? interactObj;
    public ObjectBase? unpackObj;
    public ObjectBase? changePriceObj;
    public ObjectBase? moveObj;
    public ObjectBase? dataPromptObj;

    public UIButton? BtnInteract;
    public UIButton? TurnOff;
    public UIButton? Shop;
    public UIButton? Customization;
    public UIButton? LeaveCash;
    public UIButton? SettingBtn;
    public UIButton? ActiveEraser;
    public UIButton? EmptyHand;
    public UIButton? PickUp;
    public UIButton? DataPrompt;
    public UIButton? DropBtn;
    public UIButton? UnpackItem;
    public UIButton? RotateLeft;
    public UIButton? RotateRight;
    public UIButton? PlaceBtn;
    public UIButton? MoveBtn;
    public UIButton? FillShelfBtn;
    public UIButton? ChangePriceBtn;
    public UIButton? EndDayBtn;
    /// <summary>The fill ring shown while a hold is building up.</summary>
    public UIImage? progress;

    public void SelectInteractObject(ObjectBase? obj) => Select(ref interactObj, obj);
    public void SelectUnpackObject(ObjectBase? obj) => Select(ref unpackObj, obj);
    public void SelectChangePriceObject(ObjectBase? obj) => Select(ref changePriceObj, obj);
    public void SelectMoveObject(ObjectBase? obj) => Select(ref moveObj, obj);
    public void SelectDataPromptObject(ObjectBase? obj) => Select(ref dataPromptObj, obj);

    /// <summary>
    /// Passing null clears the selection and only removes the old highlight.
    /// </summary>
    static void Select(ref ObjectBase? current, ObjectBase? obj)
    {
        // Selecting the held object again changes nothing, so its highlight is neither hidden nor
        // shown a second time.
        if (ReferenceEquals(current, obj)) return;
        // The held object may have been destroyed since it was selected, so it is checked before
        // being touched.
        if (current != null && !current.IsDestroyed) current.HideHighlight();
        current = obj;
        if (obj != null && !obj.IsDestroyed) obj.ShowHighlight();
    }

    public void SetProgress(float val)
    {
        if (progress == null) return;
        // Zero counts as shown: 0 gives an empty ring, 0.4 one filled to 0.4, and -1 hides it.
        if (val >= 0)
        {
            progress.SceneObject.SetActive(true);
            progress.FillAmount = val;
        }
        else progress.SceneObject.SetActive(false);
    }
}

/// <summary>Showing, hiding and rewiring HUD buttons, null-safe as scene references are.</summary>
public static class ButtonExtensions
{
    public static bool IsShown(this UIButton? b) => b != null && !b.IsDestroyed && b.SceneObject.ActiveSelf;

    public static void Show(this UIButton? b, bool on = true)
    {
        if (b != null && !b.IsDestroyed) b.SceneObject.SetActive(on);
    }

    public static void Hide(this UIButton? b) => b.Show(false);

    /// <summary>Replaces every click action added at run time by <paramref name="action"/>.</summary>
    public static void SetAction(this UIButton? b, Action action)
    {
        if (b == null) return;
        // Without this, repeated calls would stack: after two calls, one click would run both
        // actions.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(action);
    }

    public static void SetInteractable(this UIButton? b, bool on)
    {
        if (b != null) b.Interactable = on;
    }
}
