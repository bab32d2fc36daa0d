using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

public sealed partial class Autopilot
{
    CashRegister? register;
    // Looked up again only once the one found is gone: a search walks every object, and the register is asked for every frame.
    CashRegister? Register => register is { IsDestroyed: false, IsActiveAndEnabled: true } r ? r : register = world.FindObjectOfType<CashRegister>();

    /// <summary>Where the player stands to take the register, and where it aims.</summary>
    static readonly Vector3 RegisterFeet = new(5.9f, 0, 9.3f), RegisterAim = new(5.9f, 1.2f, 7.95f);

    DrelNPC.NPC? ArrivedAtRegister()
    {
        var spawner = subscribed;
        if (spawner == null) return null;
        foreach (var npc in spawner.npcSpawnedList)
            if (npc.IsArrivedCashier && !npc.FinishShopping) return npc;
        return null;
    }

    /// <summary>Steps away from the register when the player is at it, so the hands are free to walk.</summary>
    IEnumerable<float> LeaveRegister()
    {
        if (Flags is not { IsLocked: true }) yield break;
        for (var i = 0; i < AutopilotHands.WaitFrames(5f) && Flags is { IsLocked: true } && Linker?.LeaveCash is { } leave && !leave.IsShown(); i++) yield return AutopilotHands.Wait;
        foreach (var f in hands.Press(Key.Tab)) yield return f;
        foreach (var f in hands.WaitSeconds(1.2f)) yield return f;
    }

    /// <summary>Tries to take the counter this many times, each from a fresh approach, before waiting for the next round.</summary>
    const int RegisterTries = 3;

    /// <summary>
    /// Takes the counter: walks to the standing point behind the register, aims at the register and
    /// taps only once the crosshair is on it; a miss steps back to the lane and comes again.
    /// </summary>
    internal IEnumerable<float> TakeRegister(CashRegister register)
    {
        // The register is not offered to hands that carry a box.
        if (Flags is { IsHoldingBox: true }) foreach (var f in PutDownHeldBox()) yield return f;
        for (var attempt = 0; attempt < RegisterTries && Flags is not { IsLocked: true }; attempt++)
        {
            if (attempt > 0)
                foreach (var f in hands.WalkTo(Lane + 1.2f, RegisterFeet.Z)) yield return f;
            foreach (var f in GoTo(RegisterFeet.X, RegisterFeet.Z)) yield return f;
            foreach (var f in hands.LookAt(RegisterAim)) yield return f;
            var player = hands.Player;
            var onIt = player?.CurrentTarget == register.SceneObject && Linker?.BtnInteract is { } b && b.IsShown();
            if (onIt)
            {
                foreach (var f in hands.Tap()) yield return f;
                foreach (var f in hands.WaitSeconds(1.2f)) yield return f;
                if (Flags is { IsLocked: true }) yield break;
            }
            var at = player?.Transform.Position ?? default;
            var look = player?.CameraTransform?.EulerAngles ?? default;
            var aimed = player?.CurrentTarget?.Name ?? "nothing";
            var flags = Flags;
            NoteEach("register", string.Create(CultureInfo.InvariantCulture,
                $"day {Data.dailyData.PassedDay} {Clock()}: try {attempt + 1} at the register {(onIt ? "tapped it and did not take it" : "was not on it")} (stood at ({at.X:0.00}, {at.Z:0.00}), looked {look.Y:0.0}/{look.X:0.0}, aimed at {aimed}, button {(Linker?.BtnInteract.IsShown() == true ? "shown" : "not shown")}, box {(flags?.IsHoldingBox == true ? "held" : "not held")}, blocked {flags?.IsCharacterBlocked}, register busy {register.IsBussy} locked {register.IsLocked})"));
        }
    }

    /// <summary>Where the player stands and what its crosshair is on, for a finding.</summary>
    string StoodAndAimed()
    {
        var at = hands.Player?.Transform.Position ?? default;
        return string.Create(CultureInfo.InvariantCulture, $"stood at ({at.X:0.00}, {at.Z:0.00}), aimed at {hands.Player?.CurrentTarget?.Name ?? "nothing"}");
    }

    static string Clock()
    {
        var t = (int)Data.dailyData.Time;
        return string.Create(CultureInfo.InvariantCulture, $"{t / 3600:00}:{t / 60 % 60:00}");
    }

    /// <summary>
    /// Serves the customer at the register as a player does: takes the register, taps each item
    /// over the scanner, taps the money or card held out, counts the change out with the till's
    /// keys (largest first) or keys in the amount on the card keypad, and confirms.
    /// </summary>
    internal IEnumerable<float> ServeRegister()
    {
        Subscribe();
        var register = Register;
        if (register == null || register.HasStaff || Shop.HasStaff) yield break;
        var npc = ArrivedAtRegister();
        if (npc == null) yield break;
        if (!register.IsLocked || Flags is not { IsLocked: true })
        {
            foreach (var f in TakeRegister(register)) yield return f;
            if (Flags is not { IsLocked: true }) yield break;
        }
        for (var i = 0; i < AutopilotHands.WaitFrames(15f); i++)
        {
            if (register.Served is { } s && Flags is { IsBusyWithItems: true } && register.TotalItemScane == s.Items.Count) break;
            yield return AutopilotHands.Wait;
        }
        var served = register.Served;
        if (served == null) yield break;
        FirstServiceFrame ??= Frames;
        var items = served.Items.ToArray();
        // An item in the back row can hide behind one in front: the ones still lying on the counter
        // are tapped again, aimed higher up on them each round.
        for (var round = 0; round < ScanRounds; round++)
        {
            var left = 0;
            foreach (var item in items)
            {
                if (item == null || item.IsDestroyed || !OnCounter(register, item)) continue;
                left++;
                if (round > 0) NoteEach("scan", string.Create(CultureInfo.InvariantCulture, $"day {Data.dailyData.PassedDay} {Clock()}: a tap on {item.ItemName} on the counter did not scan it; tapped again (round {round + 1})"));
                foreach (var f in hands.LookAt(AimOn(item, round))) yield return f;
                foreach (var f in hands.Tap()) yield return f;
                // A scanned item flies to the bag a step each frame: played frames while it is on its
                // way (it still counts as on the counter), the rest of the wait in long ones.
                var flown = 0f;
                for (; flown < 1.5f && !item.IsDestroyed && OnCounter(register, item); flown += AutopilotHands.Act) yield return AutopilotHands.Act;
                foreach (var f in hands.WaitSeconds(1.5f - flown)) yield return f;
            }
            if (left == 0) break;
        }
        var cashMode = served.Mode == (int)ModePayement.Cash;
        for (var i = 0; i < AutopilotHands.WaitFrames(5f) && Flags is { IsCheckingMethode: false }; i++) yield return AutopilotHands.Wait;
        var prop = cashMode ? served.CashHandy : served.Bankcard;
        if (prop == null || !prop.ActiveInHierarchy)
        {
            NoteEach("pay", $"day {Data.dailyData.PassedDay} {Clock()}: a served customer held out no {(cashMode ? "money" : "card")} after its items were scanned ({served.Items.Count} items, {register.TotalItemScane} laid out, {register.CashItems.Count} scanned, busy with items {Flags?.IsBusyWithItems}, paying {register.IsPaying})");
            yield break;
        }
        var cashScreen = register.cashPaymentController;
        var cardScreen = register.bankingPaymentController;
        // The card or the money is small and held out moving: a tap that met the hand instead is tried again.
        for (var tries = 0; tries < 3 && prop.ActiveInHierarchy && cashScreen is not { IsShown: true } && cardScreen is not { IsShown: true }; tries++)
        {
            foreach (var f in hands.LookAt(prop.Transform.Position)) yield return f;
            foreach (var f in hands.Tap()) yield return f;
        }
        if (cashScreen is { IsShown: true })
        {
            AtPayment = true;
            foreach (var f in hands.Frames(2)) yield return f;
            AtPayment = false;
            var cents = cashScreen.ChangeCents;
            var till = PaymentScreensTill;
            for (var i = till.Length - 1; i >= 0; i--)
            {
                var c = (int)MathF.Round(till[i].value * 100);
                while (cents >= c)
                {
                    foreach (var f in hands.Press(till[i].key)) yield return f;
                    cents -= c;
                }
            }
            foreach (var f in hands.Press(Key.Enter)) yield return f;
            if (Today != null) Today.PaidCash++;
        }
        else if (cardScreen is { IsShown: true })
        {
            // The pay view: the camera flies to the counter first.
            foreach (var f in hands.WaitSeconds(2.1f)) yield return f;
            AtPayment = true;
            foreach (var f in hands.Frames(2)) yield return f;
            AtPayment = false;
            var amount = cardScreen.totalText?.Text.TrimStart('$') ?? "";
            foreach (var ch in amount)
            {
                if (ch == '.') foreach (var f in hands.Press(Key.Period)) yield return f;
                else if (ch is >= '0' and <= '9') foreach (var f in hands.Press(Key.Digit0 + (ch - '0'))) yield return f;
            }
            foreach (var f in hands.Press(Key.Enter)) yield return f;
            if (Today != null) Today.PaidCard++;
        }
        else
        {
            NoteEach("payscreen", $"day {Data.dailyData.PassedDay} {Clock()}: three taps on what the customer held out opened no payment screen");
            yield break;
        }
        foreach (var f in hands.WaitSeconds(2.5f)) yield return f;
    }

    static (float value, string label, Key key)[] PaymentScreensTill => PaymentScreens.Till;

    const int ScanRounds = 4;

    /// <summary>The item still lies in one of the counter's slots, waiting for its scan.</summary>
    static bool OnCounter(CashRegister register, ItemInfo item)
    {
        var parent = item.Transform.Parent;
        for (var i = 0; i < register.Slots.Length; i++)
            if (register.Slots[i] == parent) return true;
        return false;
    }

    /// <summary>Where to aim on an item: its middle first, then ever higher up on it.</summary>
    static Vector3 AimOn(ItemInfo item, int round)
    {
        var t = item.Transform;
        if (item.boxCollider is not BoxCollider box) return t.Position + new Vector3(0, 0.03f * round, 0);
        var middle = t.TransformPoint(box.Center);
        var height = box.Size.Y * t.LossyScale.Y;
        return middle + new Vector3(0, height * 0.15f * round, 0);
    }
}
