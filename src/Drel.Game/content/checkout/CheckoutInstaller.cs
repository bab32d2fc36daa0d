/*
 * Lays out the checkout around the scene's register object and wires its parts together in one
 * pass. The fixed points come first, then the visuals and the scan trigger, the cashier's figure,
 * the two payment screens and the receipt, and last the links between register, player and
 * controller. The register component is the hub: nearly everything built here ends up in one of
 * its fields. The scene must already have its register object, player, HUD, controller and flags,
 * since they are read here.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The checkout part of the shop scene: the counter's points (slots, bag point, where the
/// customer and the player stand, the payment view), the scanner, the till and its money, the
/// hired cashier's figure, the receipt and the two payment screens; the player reaches the
/// register through its <see cref="DrelCharacter.CashData"/>.
/// </summary>
public static class CheckoutInstaller
{
    /// <summary>
    /// Slots are laid out three to a row, so 6 makes two rows; 9 would add a third at z = 8.22.
    /// </summary>
    public const int SlotCount = 6;

    public static void Install(World world, ShopScene scene)
    {
        var regObj = scene.Register;
        var register = regObj.GetComponent<CashRegister>() ?? regObj.AddComponent<CashRegister>();
        // A sibling of the register object rather than its child, so moving the register alone
        // leaves these points where they are.
        var counter = new SceneObject("Checkout", regObj.Transform.Parent).Transform;

        // The player works from behind the counter (z > 8.2) facing the street; customers come up in front.
        register.FlyOut = ShopArt.Point("FlyOut", counter, new Vector3(4.3f, 0.02f, 9.05f), 180).Transform;
        register.FacePosition = ShopArt.Point("FacePosition", counter, new Vector3(4.2f, 0, 6.85f), 0).Transform;
        // Behind the counter at z 8.95, looking down towards the street side. Register and player
        // share this one transform, so moving it changes the view for both.
        var cam = new SceneObject("CameraReference", counter).Transform;
        cam.Position = new Vector3(4.75f, 1.75f, 8.95f);
        cam.LookAt(new Vector3(4.6f, 1.0f, 7.75f));
        register.CameraReference = cam;
        scene.Player.CashCameraReference = cam;

        var slots = new Transform[SlotCount];
        // Column is i % 3 and row is i / 3: slot 4 is column 1, row 1, so x = 3.5 + 0.42 = 3.92
        // and z = 7.62 + 0.3 = 7.92.
        for (var i = 0; i < SlotCount; i++)
            slots[i] = ShopArt.Point("Slot " + i, counter, new Vector3(3.5f + (i % 3) * 0.42f, 1.0f, 7.62f + (i / 3) * 0.3f)).Transform;
        register.Slots = slots;
        // A 2 × 2 block 0.14 apart whose middle, (5.37, 7.69), is the centre of the bag point
        // below; move the two together.
        var ends = new Transform[4];
        for (var i = 0; i < ends.Length; i++)
            ends[i] = ShopArt.Point("EndSlot " + i, counter, new Vector3(5.3f + (i % 2) * 0.14f, 1.02f, 7.62f + (i / 2) * 0.14f)).Transform;
        register.EndSlots = ends;

        var art = new CheckoutArt();
        ShopArt.Visual("Scanner", counter, new Vector3(4.82f, 1.005f, 7.75f), new Vector3(0.36f, 0.012f, 0.5f), art.Scanner);
        // Centred 0.008 above the scanner plate, which is half of both thicknesses (0.006 +
        // 0.002), so the glass rests on the plate instead of sinking into it.
        ShopArt.Visual("Scanner glass", counter, new Vector3(4.82f, 1.013f, 7.75f), new Vector3(0.26f, 0.004f, 0.36f), art.Glass);
        var scan = new SceneObject("ScanTrigger", counter) { Layer = ShopSceneBuilder.LayerIgnoreRaycast };
        scan.Transform.Position = new Vector3(4.82f, 1.1f, 7.75f);
        // The box covers x 4.67 to 4.97, between the last slot column (4.34) and the first end
        // slot (5.3), and z 7.45 to 8.05, which takes in both slot rows. As a trigger it detects
        // overlap without blocking.
        var scanBox = scan.AddComponent<BoxCollider>();
        scanBox.Size = new Vector3(0.3f, 0.3f, 0.6f);
        scanBox.IsTrigger = true;
        ShopArt.Visual("Bag point", counter, new Vector3(5.37f, 1.003f, 7.69f), new Vector3(0.34f, 0.006f, 0.32f), art.Bag);
        ShopArt.Visual("Bag", counter, new Vector3(5.37f, 1.12f, 7.86f), new Vector3(0.34f, 0.24f, 0.02f), art.Bag);
        var terminal = ShopArt.Visual("Card terminal", counter, new Vector3(6.35f, 1.04f, 7.9f), new Vector3(0.12f, 0.07f, 0.2f), art.Dark);
        ShopArt.Visual("Terminal screen", terminal.Transform, new Vector3(0, 0.55f, 0.2f), new Vector3(0.8f, 0.1f, 0.4f), art.Screen);

        // The cashier stands behind the register while one is hired.
        var cashier = new SceneObject("Cashier", counter);
        cashier.Transform.Position = new Vector3(5.3f, 0.02f, 8.75f);
        cashier.Transform.Rotation = MathUtil.FromEuler(0, 180, 0);
        // Built like the customers, rounded, with a face and hair.
        HumanoidFigure.Build(cashier, CashierLook, new CustomerModels.FigureDressing().Attach);
        register._anim = HumanoidFigure.CreateWorkerAnimator(cashier);
        cashier.SetActive(false);

        var cash = PaymentScreens.BuildCash(scene.Hud.Transform);
        var till = new SceneObject("Till", counter).Transform;
        till.Position = new Vector3(5.9f, 1.1f, 8.1f);
        // Both money points are set before the bind below, so it receives a controller that
        // already knows them.
        cash.originPoint = till;
        var pile = new SceneObject("Change pile", counter).Transform;
        pile.Position = new Vector3(5.15f, 1.006f, 8.02f);
        cash.spawnPoint = pile;
        MoneyModels.Bind(world, cash);
        var card = PaymentScreens.BuildCard(scene.Hud.Transform, out var bankInput);
        register.cashPaymentController = cash;
        register.bankingPaymentController = card;
        register.BankInput = bankInput;

        register.ReceiptPanel = PaymentScreens.BuildReceipt(scene.Hud.Transform, out var lines, out var total);
        register.ContainerItems = lines;
        register.PriceTotal = total;
        register.ReceiptLine = PaymentScreens.ReceiptLine;
        register.ReceiptPanel.AddComponent<ReceiptSide>().register = register;
        // A refusal's notice rises where the payment window and the receipt are: it keeps to the room between them.
        if (scene.Controller.textNotify?.GetComponent<CustomNotifyText>() is { } notice)
            notice.keepClearOf =
            [
                cash.Transform.Find("Window")?.SceneObject.GetComponent<RectTransform>(),
                card.Transform.Find("Window")?.SceneObject.GetComponent<RectTransform>(),
                register.ReceiptPanel.GetComponent<RectTransform>(),
            ];

        register.BOOL = scene.Flags;
        register._DrelController = scene.Controller;
        register.CharacterManager = scene.Player;
        // Linked only after the register has its points, screens and receipt, so nothing reached
        // through the player's CashData finds those fields still empty.
        scene.Player.CashData = register;
        regObj.AddComponent<RegisterHints>().register = register;
    }

    static readonly HumanoidLook CashierLook = new()
    {
        Skin = Color.FromBytes(225, 185, 150), Hair = Color.FromBytes(70, 45, 30), Shirt = Color.FromBytes(40, 120, 70),
        Trousers = Color.FromBytes(40, 40, 50), Height = 1f, Build = 1f,
    };

    /// <summary>
    /// One set of materials per Install call. The two bag pieces share a material, so recolouring
    /// it changes both.
    /// </summary>
    sealed class CheckoutArt
    {
        public readonly Material Scanner = new(new Color(0.12f, 0.13f, 0.15f));
        public readonly Material Glass = new(new Color(0.8f, 0.15f, 0.15f));
        public readonly Material Bag = new(new Color(0.72f, 0.56f, 0.36f));
        public readonly Material Dark = new(new Color(0.15f, 0.15f, 0.17f));
        public readonly Material Screen = new(new Color(0.2f, 0.55f, 0.7f));
    }
}
