using Drel.Engine;

namespace Drel.Game;

/// <summary>The card screen: the player keys the amount shown into the terminal; an exact match completes the sale.</summary>
public sealed class BankingPaymentController : Component
{
    public const string Erase = "x";

    public UIText? totalText, currentText;
    public float total;
    /// <summary>Extra keys for the buttons (the number pad beside the number row).</summary>
    public List<(Key key, UIButton button)> AltKeys = new();

    Action? succes, fail;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(string val, float total, Action success, Action fail)
    {
        this.total = total;
        if (currentText != null) currentText.Text = "$";
        if (totalText != null) totalText.Text = val.Replace(",", ".", StringComparison.Ordinal);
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
        if (val == Erase)
        {
            if (t.Length > 1) currentText.Text = t[..^1];
        }
        else currentText.Text = t + val;
        DrelManager.Instance?.audioManager?.PlayClickBtnAudio();
    }

    public void OnClick_Oke()
    {
        if (totalText != null && currentText != null && totalText.Text == currentText.Text)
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
        var f = fail;
        fail = null;
        f?.Invoke();
    }

    protected override void Update()
    {
        KeyPad.PressInOrder(World.Input, AltKeys);
    }
}
