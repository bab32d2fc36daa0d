using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The cash screen: the customer hands over a sum, the screen shows the change due, and the player
/// counts the change out of the till; enough change completes the sale.
/// </summary>
public sealed class CashPaymentController : Component
{
    public UIText? receivedText, totalText, changeText, givingText;
    /// <summary>Says on the screen why the change was refused, until the till is touched again.</summary>
    public UIText? refusalText;
    public Color trueColor = new(0.36f, 0.85f, 0.4f, 1f), falseColor = new(1f, 0.45f, 0.35f, 1f);
    public Template? Dollar_1, Dollar_5, Dollar_10, Dollar_20, Dollar_50, Cent_1, Cent_5, Cent_10, Cent_25, Cent_50;
    /// <summary>The till, where money starts and returns.</summary>
    public Transform? originPoint;
    /// <summary>The middle of the pile of change on the counter.</summary>
    public Transform? spawnPoint;
    public float radius = 0.1f;
    public float total, receiced, change, giving;
    public List<SceneObject> cashs = new();
    /// <summary>Extra keys for the buttons (the number pad beside the number row).</summary>
    public List<(Key key, UIButton button)> AltKeys = new();

    Action? succes, fail;
    int totalCents, receivedCents, changeCents, givingCents;

    public int ChangeCents => changeCents;
    public int GivingCents => givingCents;
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Opens the screen for a bill written as <paramref name="val"/> ("3.5").</summary>
    public void Show(string val, Action success, Action fail)
    {
        Money.TryParseCents(val, out totalCents);
        total = Money.Amount(totalCents);
        var unit = DrawUnit();
        receivedCents = CashRules.ReceivedCents(totalCents, unit);
        receiced = Money.Amount(receivedCents);
        changeCents = receivedCents - totalCents;
        change = Money.Amount(changeCents);
        givingCents = 0;
        giving = 0;
        if (receivedText != null) receivedText.Text = Money.Fixed(receivedCents);
        // Money on this screen is written with two decimals, the bill too ("$4.60", not "$4.6").
        if (totalText != null) totalText.Text = "$" + Money.Fixed(totalCents);
        if (changeText != null) changeText.Text = Money.Fixed(changeCents);
        if (givingText != null) givingText.Text = Money.Fixed(0);
        if (refusalText != null) refusalText.Text = "";
        SetGivingColor();
        succes = success;
        this.fail = fail;
        SceneObject.SetActive(true);
    }

    int DrawUnit()
    {
        var time = DataRuntimeManager.Instance?.dailyData?.Time ?? 0;
        World.Log.Debug(time < CashRules.Afternoon ? "Truoc 14h" : "Sau 14h");
        var r = World.Random.Next(100);
        return CashRules.Unit(time, r, World.Random.Next(4));
    }

    public void Hide() => SceneObject.SetActive(false);

    void SetGivingColor()
    {
        if (givingText != null) givingText.Color = givingCents == changeCents ? trueColor : falseColor;
    }

    /// <summary>A denomination from the till.</summary>
    public void OnClick_Value(float val)
    {
        givingCents += Money.Cents(val);
        giving = Money.Amount(givingCents);
        if (refusalText != null) refusalText.Text = "";
        if (givingText != null) givingText.Text = Money.Fixed(givingCents);
        SetGivingColor();
        var template = TemplateOf(val);
        if (template == null || originPoint == null || spawnPoint == null) return;
        var money = World.Instantiate(template, originPoint.Position);
        money.Transform.Rotation = MathUtil.FromEuler(0, (float)World.Random.NextDouble() * 360f, 0);
        var dx = ((float)World.Random.NextDouble() * 2 - 1) * radius;
        var dz = ((float)World.Random.NextDouble() * 2 - 1) * radius;
        Tween.Move(money.Transform, spawnPoint.Position + new Vector3(dx, 0.001f * cashs.Count, dz), 0.25f);
        cashs.Add(money);
        var audio = DrelManager.Instance?.audioManager;
        if (val >= 1) audio?.PlayPaperMoneyAudio();
        else audio?.PlayCoinAudio();
    }

    /// <summary>The template for a value; values between the denominations fall to a neighbour.</summary>
    public Template? TemplateOf(float val)
    {
        if (val <= 0.05f) return val == 0.01f ? Cent_1 : Cent_5;
        if (val <= 0.5f) return val == 0.1f ? Cent_10 : val == 0.25f ? Cent_25 : Cent_50;
        if (val <= 5f) return val == 1f ? Dollar_1 : Dollar_5;
        return val == 10f ? Dollar_10 : val == 20f ? Dollar_20 : Dollar_50;
    }

    /// <summary>The change counted so far goes back into the till.</summary>
    public void OnClick_Reset()
    {
        if (givingCents <= 0) return;
        if (refusalText != null) refusalText.Text = "";
        givingCents = 0;
        giving = 0;
        if (givingText != null) givingText.Text = "0.00";
        SetGivingColor();
        if (originPoint != null)
            foreach (var m in cashs)
            {
                if (m.IsDestroyed) continue;
                World.Tweens.KillTweensOf(m.Transform);
                Tween.Move(m.Transform, originPoint.Position, 0.25f).OnComplete(() => { if (!m.IsDestroyed) m.Destroy(); });
            }
        else foreach (var m in cashs) m.Destroy();
        cashs.Clear();
    }

    /// <summary>Why the change was refused: what was counted beside what is due.</summary>
    public static string ShortChangeNotice(int givenCents, int dueCents) =>
        "NOT ENOUGH CHANGE: " + Money.Fixed(givenCents) + " GIVEN, " + Money.Fixed(dueCents) + " DUE";

    /// <summary>Change beyond what was due, which the shop's cash pays.</summary>
    public static string OverChangeNotice(int excessCents) =>
        "TOO MUCH CHANGE: " + Money.Fixed(excessCents) + " MORE THAN DUE";

    /// <summary>Enough change completes the sale; change given beyond what was due is lost from the shop's cash.</summary>
    public void OnClick_Submit()
    {
        var g = givingCents;
        var c = changeCents;
        if (c <= g)
        {
            // The screen's work is done: it closes before the payment's advert moment, which waits for it.
            Hide();
            PayAdverts.AtPay(() =>
            {
                var done = succes;
                succes = null;
                done?.Invoke();
                foreach (var m in cashs) if (!m.IsDestroyed) m.Destroy();
                cashs.Clear();
                PayAdverts.EventPayment();
                var excess = g - c;
                if (excess > 0) DataRuntimeManager.Instance?.ShopData?.AddCash(-Money.Amount(excess));
                DrelController.Instance?.ShowCashChange(Money.Amount(totalCents - excess));
                // Accepted, but the player should know the till paid for it.
                if (excess > 0) DrelController.Instance?.ShowNotifyText(OverChangeNotice(excess));
            });
            return;
        }
        var why = ShortChangeNotice(g, c);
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
