using System.Numerics;
using Drel.Engine;
using Quendari.Enum;

namespace Drel.Game;

// What the player can do with the object under the crosshair, decided afresh every frame.
public sealed partial class DrelCharacter
{
    /// <summary>Physics layers of the things the player acts on.</summary>
    public const int LayerSmallBox = 6, LayerFurniture = 11, LayerFurnitureBox = 12, LayerInteractable = 15;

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

    DrelLinker? Linker => Shop?.LinkerController;
    InputTouch? Touch => Shop?.inputTouch;

    /// <summary>The object hit by this frame's targeting ray, or none.</summary>
    public SceneObject? CurrentTarget { get; private set; }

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

        var hit = DrelBackend.IsArrivedTarget(CameraTransform, MoveDirectoin.Forward, Distance, Vector3.Zero, SkipMask);
        var shop = Shop;
        if (!hit.Hit)
        {
            if (shop == null || Linker == null || Linker.BtnInteract == null) return;
            DeactiveAll();
            if (BOOL.IsHoldingBox)
            {
                if (!BOOL.IsMovingObject) OfferDropWithNothingAhead();
            }
            else if (BOOL.IsMovingObject)
            {
                CloseOutline();
                PlaceGhost(CameraTransform.Position + CameraTransform.Forward * Distance);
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

        if (BOOL.IsMovingObject && !BOOL.IsHoldingBox)
        {
            CloseOutline();
            var again = DrelBackend.IsArrivedTarget(CameraTransform, MoveDirectoin.Forward, Distance, Vector3.Zero, SkipMask);
            if (again.Hit) PlaceGhost(again.Point);
        }
        else if (BOOL.IsHoldingBox && !BOOL.IsMovingObject)
        {
            // A door's or the sign's button must not linger while the box is aimed at a shelf.
            if (layer != LayerInteractable && Linker != null)
            {
                Linker.SelectInteractObject(null);
                Linker.BtnInteract.Hide();
            }
            if (!CarryingBox(ref hit)) return;
        }
        else if (!HandsFree(hit, layer)) return;

        Interactables(hit.SceneObject, layer);
    }

    /// <summary>The doors, the shop sign, the register and the laptop (layer 15).</summary>
    void Interactables(SceneObject? obj, int layer)
    {
        var linker = Linker;
        if (linker == null) return;
        if (layer != LayerInteractable || obj == null)
        {
            linker.SelectInteractObject(null);
            linker.BtnInteract.Hide();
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

        var lower = obj.Name.ToLowerInvariant();
        if (lower.StartsWith("door", StringComparison.Ordinal))
        {
            if (!linker.BtnInteract.IsShown())
            {
                var door = obj.GetComponent<Door>() ?? obj.AddComponent<Door>();
                if (DoorActive != obj)
                {
                    door.IsInisilized = false;
                    DoorActive = obj;
                }
                if (!door.IsInisilized)
                {
                    touch?.AddListener((o, _) =>
                    {
                        if (o != door.SceneObject || door.IsDestroyed) return;
                        door.StartCoroutine(door.LoadingDoor(door.opened));
                        door.opened = !door.opened;
                    }, InputTouch.InputAction.Click);
                    door.IsInisilized = true;
                }
                linker.SelectInteractObject(door);
                linker.BtnInteract.Show();
            }
        }
        else if (lower.StartsWith("opening", StringComparison.Ordinal))
        {
            if (!linker.BtnInteract.IsShown())
            {
                var sign = obj.GetComponent<OpeningTag>();
                linker.SelectInteractObject(sign);
                linker.BtnInteract.Show();
                touch?.AddListener((o, _) =>
                {
                    if (o != obj || !linker.BtnInteract.IsShown()) return;
                    ToggleShopSign(sign);
                    touch.RemoveListener();
                }, InputTouch.InputAction.Click);
            }
        }
        else if (lower.StartsWith("cash register", StringComparison.Ordinal))
        {
            if (!linker.BtnInteract.IsShown() && BOOL is { IsHoldingBox: false })
            {
                linker.BtnInteract.Show();
                linker.SelectInteractObject(obj.GetComponent<ObjectBase>());
                touch?.AddListener((o, _) =>
                {
                    if (o != obj || !linker.BtnInteract.IsShown()) return;
                    GoToCashRegister();
                    touch.RemoveListener();
                }, InputTouch.InputAction.Click);
            }
        }

        if (obj.Name.StartsWith("InteractComputer", StringComparison.Ordinal) && !linker.BtnInteract.IsShown())
        {
            foreach (var d in World.FindObjectsOfType<Door>()) d.IsInisilized = false;
            linker.BtnInteract.Show();
            linker.SelectInteractObject(obj.GetComponent<ObjectBase>());
            touch?.AddListener((o, _) =>
            {
                if (o != obj || !linker.BtnInteract.IsShown()) return;
                OpenLaptop();
            }, InputTouch.InputAction.Click);
        }
    }

    void ToggleShopSign(OpeningTag? sign)
    {
        sign?.Toggle();
        var other = OtherData;
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (other != null && shop != null && other.TutorialIndex == 4 && !shop.IsClose)
        {
            SpawnTutorialCustomer();
            AdvanceTutorial(4, 5);
        }
    }

    void OpenLaptop()
    {
        AdvanceTutorial(6, 7);
        DrelManager.Instance?.audioManager?.PlayClickBtnAudio();
        var opened = false;
        OpenShopScreens(ref opened);
        // Until the shop screens exist the laptop shows its own panel.
        if (opened) return;
        Shop?.UIController?.PanelComputer?.SetActive(true);
        var ads = AdsController.Instance;
        ads?.HideBanner();
        ads?.adsLogic.ResetConditionAtExitShop();
        AnalyticsManager.Log("ShopPanel_ShowUp");
        Shop?.ComputerController?.ShowBankPage();
    }

    /// <summary>Moves the tutorial from step <paramref name="from"/> to <paramref name="to"/>, only when it stands at <paramref name="from"/>.</summary>
    void AdvanceTutorial(int from, int to)
    {
        var other = OtherData;
        if (other == null || other.TutorialIndex != from) return;
        other.TutorialIndex = to;
        TutorialAdvanced(to);
        World.Log.Info("end_tutorial_" + to.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AnalyticsManager.Log("end_tutorial_" + to.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Refreshes the tutorial's text and reports the step.</summary>
    partial void TutorialAdvanced(int step);

    /// <summary>The customer the tutorial sends in once the shop opens.</summary>
    partial void SpawnTutorialCustomer();

    /// <summary>Opens the laptop's shop screens; sets <paramref name="opened"/> when it did.</summary>
    partial void OpenShopScreens(ref bool opened);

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

    bool EraserShown => Eraser != null && Eraser.ActiveInHierarchy;

    /// <summary>Takes the register: the checkout code fills this in.</summary>
    public void GoToCashRegister() => TakeRegister();

    partial void TakeRegister();
}
