using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// While the tutorial's first customer is served, the tutorial panel says what the register wants
/// next: wait for the customer, scan the items, take the card or cash held out, key the bill or
/// count the change, then leave. The step's own words come back when the player leaves the register.
/// </summary>
public sealed class RegisterHints : Component
{
    public CashRegister? register;

    public const int ServeStep = 5;
    public const string ScanHint = "Click each item on the counter to scan it";
    public const string TakeHint = "Click the card or the cash the customer holds out";
    public const string CardHint = "Key in the bill's amount, then press Enter";
    public const string CashHint = "Count out the change, then press Enter";
    public const string LeaveHint = "Leave the register once the customer has paid";
    public const string WaitHint = "Wait here for the customer to bring their items";

    string? shown;
    // The customer this visit to the register served last: once paid and gone, the player may leave.
    DrelNPC.NPC? last;

    protected override void Update()
    {
        var other = DataRuntimeManager.Instance?.OtherData;
        var panel = DrelManager.Instance?.tutorial;
        if (register == null || panel == null) return;
        var serving = other is { IsOnTutorial: true, TutorialIndex: ServeStep } && register.IsLocked;
        if (!serving) last = null;
        else if (register.Served is { } now) last = now;
        var hint = serving ? HintNow(register, last) : null;
        if (ReferenceEquals(hint, shown)) return;
        shown = hint;
        if (hint != null) panel.ShowHint(TutorialAllGamePlay.Title, hint);
        // Back to the step's own words; a step the tutorial moved on to has set its own.
        else if (other is { IsOnTutorial: true, TutorialIndex: ServeStep }) panel.ChangeText(ServeStep);
    }

    static string HintNow(CashRegister r, DrelNPC.NPC? last)
    {
        if (r.cashPaymentController is { IsShown: true }) return CashHint;
        if (r.bankingPaymentController is { IsShown: true }) return CardHint;
        if (r.Served is not { } customer) return last is { FinishShopping: true } ? LeaveHint : WaitHint;
        if (customer.FinishShopping) return LeaveHint;
        var flags = r.BOOL;
        if (flags is { IsCheckingMethode: true }) return TakeHint;
        return flags is { IsBusyWithItems: true } ? ScanHint : WaitHint;
    }
}
