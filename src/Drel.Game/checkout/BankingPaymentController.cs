using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The card screen: the player keys the amount shown into the terminal; the bill to the cent
/// ("4.6" or "4.60" for $4.60) completes the sale, anything else is refused with a notice.
/// </summary>
public sealed class BankingPaymentController : Component
{
    public const string Erase = "x";

    public UIText? totalText, currentText;
    /// <summary>Says on the screen why the last amount was refused, until the next key.</summary>
    public UIText? refusalText;
    public float total;
    int totalCents;
    /// <summary>Extra keys for the buttons (the number pad beside the number row).</summary>
    public List<(Key key, UIButton button)> AltKeys = new();

    Action? succes, fail;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(string val, float total, Action success, Action fail)
    {
        this.total = total;
        totalCents = Money.Cents(total);
        if (currentText != null) currentText.Text = "$";
        if (totalText != null) totalText.Text = val.Replace(",", ".", StringComparison.Ordinal);
        if (refusalText != null) refusalText.Text = "";
        succes = success;
        this.fail = fail;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>A key of the keypad; "x" erases, but never the leading "$".</summary>
    public void OnClick_Value(string val)
    {
        if (currentText == null) return;
        var t = currentText.Text;
        if (refusalText != null) refusalText.Text = "";
        if (val == Erase)
        {
            if (t.Length > 1) currentText.Text = t[..^1];
        }
        else currentText.Text = t + val;
        DrelManager.Instance?.audioManager?.PlayClickBtnAudio();
    }

    /// <summary>The keyed text is the bill in whole cents, however many zeros follow the point.</summary>
    public bool Accepts(string keyed) => Money.TryParseKeyed(keyed, out var cents) && cents == totalCents;

    /// <summary>Why a keyed amount was refused, with what was keyed beside the bill.</summary>
    public static string RefusedNotice(string keyed, string bill) =>
        keyed.Length <= 1 ? "KEY IN THE BILL: " + bill : "WRONG AMOUNT: " + keyed + " KEYED, THE BILL IS " + bill;

    public void OnClick_Oke()
    {
        if (currentText == null) return;
        if (Accepts(currentText.Text))
        {
            // The screen's work is done: it closes before the payment's advert moment, which waits for it.
            Hide();
            PayAdverts.AtPay(() =>
            {
                var done = succes;
                succes = null;
                done?.Invoke();
                PayAdverts.EventPayment();
                DrelController.Instance?.ShowCashChange(total);
            });
            return;
        }
        var why = RefusedNotice(currentText.Text, totalText?.Text ?? "$" + Money.Fixed(totalCents));
        DrelController.Instance?.ShowNotifyText(why);
        if (refusalText != null) refusalText.Text = why;
        var f = fail;
        fail = null;
        f?.Invoke();
    }

    protected override void Update()
    {
        KeyPad.PressInOrder(World.Input, AltKeys);
    }
}
