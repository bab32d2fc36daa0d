/*
 * Moves the player to and from the checkout counter and carries the served customer's payment
 * through to the booked sale. TakeRegister starts a walk whose end, AtCounter, sets the locks and
 * offers the leave button; LeaveCounter undoes this in two stages, some at once and the rest when
 * the walk back ends. PayAction opens the cash or card screen through Pay, and that screen calls
 * CompleteSale once the amount is accepted. The paying flag spans that interval and is cleared by
 * CompleteSale or AbandonPayment, so a second tap cannot start another payment.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

// Taking and leaving the counter, and the payment of the served customer.
public sealed partial class CashRegister
{
    public const string BusyNotice = "THE CASHIER IS BUSY.";
    /// <summary>The camera at the counter, turned from the way <see cref="FlyOut"/> faces.</summary>
    public static readonly Vector3 CounterView = new(9.8f, -20f, 0f);

    /// <summary>
    /// Both walks, to the counter and away from it, share playerMove: each kills the previous tween
    /// before starting, so two tweens never pull the player to different places.
    /// </summary>
    Tween? playerMove, cameraTurn;
    Action? leaveAction;
    bool paying;
    // The player's own field of view (a setting) comes back on leaving the counter.
    float fovBefore = 60;

    /// <summary>True from the tap on the card or cash until the sale is booked.</summary>
    public bool IsPaying => paying;

    /// <summary>The player takes the counter (the tap on the register).</summary>
    public void TakeRegister()
    {
        AnalyticsManager.Log("tap_Checkout");
        if (HasStaff)
        {
            Shop?.ShowNotifyText(BusyNotice);
            return;
        }
        var player = CharacterManager;
        var linker = Linker;
        if (player != null && linker != null && !linker.LeaveCash.IsShown() && !IsLocked)
        {
            Shop?.UIController?.PanelController?.SetActive(false);
            PayAdverts.ResetAtLeave();
            var flags = BOOL;
            if (flags != null) flags.IsCharacterBlocked = true;
            var cam = player.CameraTransform;
            var yaw = FlyOut != null ? FlyOut.EulerAngles.Y : 0;
            if (cam != null)
            {
                cameraTurn?.Kill();
                // The yaw of FlyOut is added to CounterView's own -20, so a FlyOut facing 90
                // degrees turns the camera to (9.8, 70, 0).
                cameraTurn = Tween.LocalRotate(cam, CounterView + new Vector3(0, yaw, 0), 1f);
                var camera = cam.SceneObject.GetComponent<Camera>();
                if (camera != null)
                {
                    fovBefore = camera.FieldOfView;
                    camera.FieldOfView = 75;
                }
            }
            if (player._Controller != null) player._Controller.Enabled = false;
            Shop?.UIController?.PanelJoystick?.SetActive(false);
            // The delegate is created on the first visit and reused, so the button is given the
            // same instance each time.
            linker.LeaveCash.SetAction(leaveAction ??= OnClick_Leave);
            playerMove?.Kill();
            var to = FlyOut?.Position ?? player.Transform.Position;
            playerMove = Tween.Move(player.Transform, to, 1f).OnComplete(AtCounter);
        }
        // The tool is put away; the saved choice brings it back on leaving.
        if (BOOL != null) BOOL.IsEraser = false;
        player?.Eraser?.SetActive(false);
    }

    /// <summary>
    /// Runs when the walk to the counter ends. The lock is kept in three places, BOOL, the
    /// OtherData record and this register, and LeaveCounter has to release all of them.
    /// </summary>
    void AtCounter()
    {
        if (BOOL != null)
        {
            BOOL.IsLocked = true;
            BOOL.IsCharacterBlocked = false;
        }
        if (Data?.OtherData is { } other) other.IsPlayerLocked = true;
        IsLocked = true;
        var linker = Linker;
        linker?.LeaveCash.Show();
        linker?.EndDayBtn.Hide();
        ReceiptPanel?.SetActive(true);
    }

    /// <summary>The leave button: the player steps back from the counter.</summary>
    public void OnClick_Leave()
    {
        World.Log.Debug("Leave");
        Shop?.UIController?.PanelController?.SetActive(true);
        leaveTimes++;
        LeaveCounter();
        // When Advance returns true the advert moment is skipped without looking at the index.
        // Otherwise the index must be at least 9; missing data counts as 0, so no advert moment
        // then.
        if (!TutorialProgress.Advance(5, 6) && (Data?.OtherData?.TutorialIndex ?? 0) >= 9) PayAdverts.AtLeave();
    }

    void LeaveCounter()
    {
        AnalyticsManager.Log("Leave_checkout");
        Audio?.PlayClickBtnAudio();
        // Only the register's own lock opens here; BOOL.IsLocked and IsPlayerLocked stay set until
        // the walk away has ended.
        IsLocked = false;
        // A sale the cashier is finishing stays its own.
        IsBussy = StaffServing;
        // The customer is served from the start when the player is back.
        StopService();
        if (BOOL != null) BOOL.IsCheckingMethode = false;
        var npc = Served;
        if (npc != null)
        {
            npc.Bankcard?.SetActive(false);
            npc.CashHandy?.SetActive(false);
        }
        var player = CharacterManager;
        var camera = player?.CameraTransform?.SceneObject.GetComponent<Camera>();
        if (camera != null) camera.FieldOfView = fovBefore;
        Linker?.LeaveCash.Hide();
        ReceiptPanel?.SetActive(false);
        if (player == null) return;
        if (BOOL != null) BOOL.IsCharacterBlocked = true;
        var exit = Shop?.TransformController?.TargetOutCash;
        var p = player.Transform.Position;
        // The player's own height is kept, only X and Z come from the exit. Without an exit the
        // target is the present position, so the tween still runs and its completion still unlocks
        // the player.
        var to = exit != null ? new Vector3(exit.Position.X, p.Y, exit.Position.Z) : p;
        playerMove?.Kill();
        var touch = Shop?.inputTouch;
        playerMove = Tween.Move(player.Transform, to, 0.5f)
            .OnUpdate(() => touch?.RemoveListener())
            .OnComplete(() =>
            {
                if (BOOL != null)
                {
                    BOOL.IsLocked = false;
                    BOOL.IsCharacterBlocked = false;
                }
                if (Data?.OtherData is { } other)
                {
                    other.IsPlayerLocked = false;
                    // AtCounter hid this button whatever the time of day; it returns only when the
                    // day is over.
                    if (other.IsEndDay) Linker?.EndDayBtn.Show();
                }
                if (player._Controller != null) player._Controller.Enabled = true;
                Shop?.UIController?.PanelJoystick?.SetActive(true);
                Shop?.UIController?.PanelController?.SetActive(true);
                if (player.STINGCONTROLLER?.ModeActiveErased == "true") player.SetEraser(true);
            });
    }

    /// <summary>The tap on the card or cash the served customer holds out.</summary>
    public void PayAction()
    {
        var npc = Served;
        // The pattern also fails when BOOL is null, which is why BOOL! further down is sound.
        if (npc == null || paying || BOOL is not { IsCheckingMethode: true }) return;
        paying = true;
        Audio?.PlayClickBtnAudio();
        npc.GoToMovement();
        npc.Bankcard?.SetActive(false);
        npc.CashHandy?.SetActive(false);
        var price = Money.Plain(totalCents);
        // The callback holds npc itself instead of reading Served again, because the queue moves
        // up before the payment is finished.
        Pay((ModePayement)npc.Mode, price, () => CompleteSale(npc), () => Audio?.PlayWrongAudio());
        var player = CharacterManager;
        var cam = player?.CameraTransform;
        if (player != null && cam != null)
        {
            // The camera's pose at the counter is recorded before the coroutine starts.
            // IsMoveCameraForPay then stays set until CompleteSale or AbandonPayment clears it.
            player.PositionCamera = cam.LocalPosition;
            player.RotationCamera = cam.LocalEulerAngles;
            BOOL!.IsMoveCameraForPay = true;
            player.StartCoroutine(player.ResetCameraPosition(true));
        }
        Linker?.LeaveCash.Hide();
        Linker?.BtnInteract.Hide();
        // The queue moves up now, while this customer still pays.
        Queue(npc)?.RemovePaidNPC(npc);
    }

    /// <summary>
    /// Ends a payment without booking anything: no cash, revenue or experience is added. The two
    /// item and method flags are cleared even when no payment is open; the screens and camera are
    /// touched only when one is, and the leave button returns only if the player still holds the
    /// counter.
    /// </summary>
    void AbandonPayment()
    {
        if (BOOL != null)
        {
            BOOL.IsBusyWithItems = false;
            BOOL.IsCheckingMethode = false;
        }
        if (!paying) return;
        paying = false;
        cashPaymentController?.Hide();
        bankingPaymentController?.Hide();
        if (BOOL != null) BOOL.IsMoveCameraForPay = false;
        var player = CharacterManager;
        if (player != null) player.StartCoroutine(player.ResetCameraPosition(false));
        if (IsLocked) Linker?.LeaveCash.Show();
    }

    /// <summary>
    /// The customer's current pay zone is preferred, with PayingZone as the fallback; null when
    /// neither exists or the zone has no CashPositionIndex.
    /// </summary>
    static CashPositionIndex? Queue(DrelNPC.NPC npc) =>
        (npc.curPayZone ?? npc.PayingZone)?.GetComponent<CashPositionIndex>();

    /// <summary>Opens the screen of the payment method.</summary>
    public void Pay(ModePayement method, string price, Action success, Action fail)
    {
        if (method == ModePayement.Cash) cashPaymentController?.Show(price, success, fail);
        else
        {
            // A price of "4.6" becomes 460 cents, shown as "$4.60". The cash screen takes the raw
            // string and does this parsing itself.
            Money.TryParseCents(price, out var cents);
            // The amount to key is shown with two decimals, as all money on the payment screens.
            bankingPaymentController?.Show("$" + Money.Fixed(cents), Money.Amount(cents), success, fail);
        }
    }

    /// <summary>
    /// Called by the payment screen after it has hidden itself and the advert moment has passed.
    /// </summary>
    void CompleteSale(DrelNPC.NPC npc)
    {
        // Read once, before RemoveClient, so that cash and revenue below book the same amount.
        var bill = totalCents;
        Audio?.PlayCorrectAudio();
        if (BankInput != null && BankInput.Transform.ChildCount > 0) BankInput.Transform.GetChild(0).SceneObject.SetActive(false);
        World.Log.Debug("correct value !");
        var data = Data;
        var daily = data?.dailyData;
        if (daily != null)
        {
            for (var i = 0; i < npc.Items.Count; i++) daily.AddDailyItem(npc.Items[i].ItemName, 1);
            daily.CustomerAmount += 1;
        }
        RemoveClient(npc);
        var player = CharacterManager;
        player?.StartCoroutine(player.ResetCameraPosition(false));
        var linker = Linker;
        linker?.LeaveCash.Show();
        linker?.BtnInteract.Hide();
        linker?.SelectInteractObject(null);
        if (BOOL != null) BOOL.IsMoveCameraForPay = false;
        var shop = data?.ShopData;
        // The whole bill is added even when the player gave too much change; the cash screen takes
        // the excess off afterwards. With a bill of 4.60 and 0.10 too much given, cash rises by
        // 4.60 and then drops by 0.10, while Revenue keeps 4.60.
        shop?.AddCash(Money.Amount(bill));
        cashPaymentController?.Hide();
        bankingPaymentController?.Hide();
        if (daily != null) daily.Revenue += Money.Amount(bill);
        shop?.AddExp(1);
        Shop?.LevelInformations();
        // Cleared last, so PayAction refuses taps until everything above is booked.
        paying = false;
    }
}
