using System.Numerics;
using Drel.Engine;
using Quendari.Enum;

namespace Drel.Game;

// What the player can do with the object under the crosshair, decided afresh every frame. The
// stock actions live in the stock components the scene puts on the player; the interactables
// here reach the register, the laptop and the tutorial through the scene's holders.
public sealed partial class DrelCharacter
{
    /// <summary>The eraser tool shown in the player's hand.</summary>
    public SceneObject? Eraser;
    /// <summary>Anchor in front of the camera where a carried box sits.</summary>
    public SceneObject? HolderBox;
    /// <summary>Label shown while a box is carried.</summary>
    public SceneObject? ItemsRemainText;
    public UIText? itemsRemain;
    public SceneObject? DoorActive;
    public SceneObject? OBJMoving;
    public SceneObject? SelectedTarget;
    public SceneObject? LastActiveItem;
    public SceneObject? LastShelf;
    /// <summary>The carried box (also set while a furniture box is targeted).</summary>
    public ObjectBase? BoxHolding;
    /// <summary>Boxes targeted since the hands were last free of targets.</summary>
    public List<ObjectBase> InteractHistroy = new();

    // The stock side of the interaction (set by the scene). Without one, its actions are not offered.
    public IBoxHands? Carrier;
    public IStockHands? Stock;
    public IFurnitureHands? Mover;

    public DrelLinker? Linker => Shop?.LinkerController;
    public InputTouch? Touch => Shop?.inputTouch;

    /// <summary>The object hit by this frame's targeting ray, or none.</summary>
    public SceneObject? CurrentTarget { get; private set; }

    /// <summary>The ray from the camera straight ahead, over <paramref name="reach"/>.</summary>
    public RaycastHit CastAhead(float reach) =>
        CameraTransform == null ? default : PlayerMotion.IsArrivedTarget(CameraTransform, MoveDirectoin.Forward, reach, Vector3.Zero, SkipMask);

    public void ManagerLogic()
    {
        CurrentTarget = null;
        if (BOOL == null || CameraTransform == null) return;

        // At the register every tap belongs to the checkout.
        if (BOOL.IsLocked)
        {
            CheckPayMethod();
            return;
        }

        var hit = CastAhead(Distance);
        var shop = Shop;
        if (!hit.Hit)
        {
            if (shop == null || Linker == null || Linker.BtnInteract == null) return;
            DeactiveAll();
            LastActiveItem = null;
            if (BOOL.IsHoldingBox)
            {
                if (!BOOL.IsMovingObject) Carrier?.NothingAhead();
            }
            else if (BOOL.IsMovingObject)
            {
                CloseOutline();
                Mover?.PlaceGhost(CameraTransform.Position + CameraTransform.Forward * Distance);
            }
            return;
        }

        var obj = hit.SceneObject!;
        CurrentTarget = obj;
        if (obj != SelectedTarget)
        {
            shop?.SetOutline(false);
            SelectedTarget = obj;
        }
        var layer = obj.Layer;
        // Whatever the hands do with it, a button offered for an interactable goes with the aim.
        if (layer != ObjectKinds.LayerInteractable) LeaveInteractable();

        if (BOOL.IsMovingObject && !BOOL.IsHoldingBox)
        {
            CloseOutline();
            var again = CastAhead(Distance);
            if (again.Hit) Mover?.PlaceGhost(again.Point);
        }
        else if (BOOL.IsHoldingBox && !BOOL.IsMovingObject)
        {
            if (Carrier == null || !Carrier.Carrying(ref hit)) return;
        }
        else if (Stock != null && !Stock.HandsFree(hit, layer)) return;

        Interactables(hit.SceneObject, layer);
    }

    public const string InteractText = "Interact", OpenShopText = "Open shop", CloseShopText = "Close shop";

    static string InteractCaption(SceneObject obj, string name)
    {
        var flipsShop = ObjectKinds.IsSign(name) || (ObjectKinds.IsDoor(name) && obj.GetComponent<Door>() is { IsMainDoor: true });
        if (!flipsShop) return InteractText;
        return DataRuntimeManager.Instance?.ShopData is { IsClose: false } ? CloseShopText : OpenShopText;
    }

    /// <summary>The doors, the shop sign, the register and the laptop (layer 15).</summary>
    void Interactables(SceneObject? obj, int layer)
    {
        var linker = Linker;
        if (linker == null) return;
        if (layer != ObjectKinds.LayerInteractable || obj == null)
        {
            LeaveInteractable();
            return;
        }
        var touch = Touch;
        if (obj != LastActiveItem)
        {
            touch?.RemoveListener();
            linker.BtnInteract.Hide();
            LastActiveItem = obj;
            linker.SelectInteractObject(null);
        }

        var name = obj.Name;
        if (ObjectKinds.IsDoor(name))
        {
            if (!linker.BtnInteract.IsShown())
            {
                var door = obj.GetComponent<Door>() ?? obj.AddComponent<Door>();
                DoorActive = obj;
                // Installed each time the button is offered: the crosshair may have been on
                // something whose listener replaced the door's since the door was last aimed at.
                touch?.AddListener(door.TapListener, InputTouch.InputAction.Click);
                door.IsInisilized = true;
                linker.SelectInteractObject(door);
                linker.BtnInteract.Show();
            }
        }
        else if (ObjectKinds.IsSign(name))
        {
            if (!linker.BtnInteract.IsShown())
            {
                var sign = obj.GetComponent<OpeningTag>();
                linker.SelectInteractObject(sign);
                linker.BtnInteract.Show();
                if (touch != null) ListenForSign(touch, obj, linker, sign);
            }
        }
        else if (ObjectKinds.IsRegister(name))
        {
            // No register to take, no button.
            if (!linker.BtnInteract.IsShown() && BOOL is { IsHoldingBox: false } && CashData != null)
            {
                linker.BtnInteract.Show();
                linker.SelectInteractObject(obj.GetComponent<ObjectBase>());
                if (touch != null) ListenForRegister(touch, obj, linker);
            }
        }

        // The button says what a tap does; on the main door and the sign that turns with the shop's state.
        if (linker.BtnInteract?.Label is { } caption)
        {
            var says = InteractCaption(obj, name);
            if (caption.Text != says) caption.Text = says;
        }

        if (ObjectKinds.IsComputer(name) && !linker.BtnInteract.IsShown() && ShopScreens != null)
        {
            foreach (var d in World.FindObjectsOfType<Door>()) d.IsInisilized = false;
            linker.BtnInteract.Show();
            linker.SelectInteractObject(obj.GetComponent<ObjectBase>());
            if (touch != null) ListenForLaptop(touch, obj, linker);
        }
    }

    /// <summary>The crosshair is off the interactable it was on: its button and outline go.</summary>
    void LeaveInteractable()
    {
        var linker = Linker;
        if (linker != null)
        {
            linker.SelectInteractObject(null);
            linker.BtnInteract.Hide();
        }
        LastActiveItem = null;
    }

    // The tap listeners are made in methods of their own: a lambda over the locals above would
    // put them in a closure allocated on every call, that is every frame the aim is on something.
    void ListenForSign(InputTouch touch, SceneObject obj, DrelLinker linker, OpeningTag? sign) => touch.AddListener((o, _) =>
    {
        if (o != obj || !linker.BtnInteract.IsShown()) return;
        ToggleShopSign(sign);
        touch.RemoveListener();
    }, InputTouch.InputAction.Click);

    void ListenForRegister(InputTouch touch, SceneObject obj, DrelLinker linker) => touch.AddListener((o, _) =>
    {
        if (o != obj || !linker.BtnInteract.IsShown()) return;
        GoToCashRegister();
        touch.RemoveListener();
    }, InputTouch.InputAction.Click);

    void ListenForLaptop(InputTouch touch, SceneObject obj, DrelLinker linker) => touch.AddListener((o, _) =>
    {
        if (o != obj || !linker.BtnInteract.IsShown()) return;
        OpenLaptop();
    }, InputTouch.InputAction.Click);

    static IShopScreens? ShopScreens => DrelManager.Instance?.shopUIManager;

    void ToggleShopSign(OpeningTag? sign)
    {
        sign?.Toggle();
        if (DataRuntimeManager.Instance?.ShopData is { IsClose: false }) ShopOpenedAtItsStep();
    }

    /// <summary>The shop was opened: at the tutorial's open-the-shop step, its first customer comes and the step moves on.</summary>
    public static void ShopOpenedAtItsStep()
    {
        var other = DataRuntimeManager.Instance?.OtherData;
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (other == null || shop == null || other.TutorialIndex != 4 || shop.IsClose) return;
        DrelController.Instance?.drelNPC?.SpawnNPCTutorial();
        TutorialProgress.Advance(4, 5);
    }

    void OpenLaptop()
    {
        TutorialProgress.Advance(6, 7);
        DrelManager.Instance?.audioManager?.PlayClickBtnAudio();
        ShopScreens?.OnClick_Open();
    }

    public void DeactiveAll()
    {
        var l = Linker;
        if (l == null) return;
        l.UnpackItem.Hide();
        l.BtnInteract.Hide();
        l.MoveBtn.Hide();
        l.DropBtn.Hide();
        l.ChangePriceBtn.Hide();
        l.PickUp.Hide();
        l.DataPrompt.Hide();
        l.SelectInteractObject(null);
        l.SelectChangePriceObject(null);
        l.SelectMoveObject(null);
        l.SelectUnpackObject(null);
    }

    public void CloseOutline() => Shop?.SetOutline(false);

    /// <summary>Hides the selection marker of every slot group that shows one.</summary>
    public void ClearShelfingTriggers() => Carrier?.ClearShelfingTriggers();

    /// <summary>
    /// Erase mode on or off; refused while a box is carried or the player stands at the register.
    /// </summary>
    public void SetEraser(bool Status)
    {
        if (BOOL == null) return;
        if (BOOL.IsHoldingBox || BOOL.IsLocked) return;
        if (STINGCONTROLLER != null) STINGCONTROLLER.ModeActiveErased = Status ? "true" : "false";
        BOOL.IsEraser = Status;
        Eraser?.SetActive(Status);
    }

    public bool EraserShown => Eraser != null && Eraser.ActiveInHierarchy;
}
