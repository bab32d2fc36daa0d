using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

public sealed partial class Autopilot
{
    // ---- prices ----

    /// <summary>
    /// The share of the market price the autopilot sells at. A customer's limit lies anywhere in
    /// [0.5, 2] x market and every stocked slot group of a unit may be inspected, so a higher
    /// price loses customers faster than it gains per item; picked from seeded 30-day runs.
    /// </summary>
    public const float PriceShare = 0.85f;

    /// <summary>
    /// The price each product should carry: <see cref="PriceShare"/> of its market price, or the
    /// market price itself when setting that would cost more energy than it can spend while keeping
    /// <see cref="EnergyReserve"/> back.
    /// </summary>
    static float TargetPrice(ShopItemSO so, int energyLeft)
    {
        var config = DataConfigManager.Instance;
        var market = so.PriceMarket;
        var target = PriceChangeUI.Round2(market * PriceShare);
        return config == null || config.GetEnergyToSetShoePrice(market, target) <= energyLeft ? target : market;
    }

    IEnumerable<float> SetPrices()
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var unit in world.FindObjectsOfType<DrelShelf>())
            foreach (var group in unit.Shelfs)
            {
                var record = group?.triggerShelfDataRuntime;
                if (group == null || record?.ItemName is not { Length: > 0 } product || group.TotalItems == 0 || !done.Add(product)) continue;
                var so = Controller?.GetItemSO(product);
                if (so == null) continue;
                var target = TargetPrice(so, Math.Max(0, Shop.Energy - EnergyReserve));
                if (MathF.Abs(record.CurrentPrice - target) < 0.005f) continue;
                foreach (var f in PriceGroup(group, target)) yield return f;
            }
    }

    IEnumerable<float> PriceGroup(TriggerShelf group, float target)
    {
        if (group.Prices.Length == 0) yield break;
        var tag = group.Prices[0].Transform.Position;
        var unit = group.ShelfData;
        var front = unit != null ? unit.Transform.Forward : -Vector3.UnitZ;
        front.Y = 0;
        front = front.LengthSquared() < 1e-4f ? -Vector3.UnitZ : Vector3.Normalize(front);
        var stand = tag + front * 1.35f;
        foreach (var f in GoTo(stand.X, stand.Z)) yield return f;
        foreach (var f in hands.LookAt(tag)) yield return f;
        if (Linker?.ChangePriceBtn is { } first && !first.IsShown())
        {
            // Goods of the level above may hide a low tag from afar: closer, and a little lower.
            var near = tag + front * 0.9f;
            foreach (var f in hands.WalkTo(near.X, near.Z)) yield return f;
            foreach (var f in hands.LookAt(tag - new Vector3(0, 0.02f, 0))) yield return f;
        }
        if (Linker?.ChangePriceBtn is not { } btn || !btn.IsShown())
        {
            Note("tag", $"day {Data.dailyData.PassedDay}: the price tag of '{group.Name}' offered no price change");
            yield break;
        }
        foreach (var f in hands.Tap()) yield return f;
        var panel = Controller?.UIController?.PanelPrices;
        var editor = panel?.GetComponentInChildren<PriceChangeUI>(includeInactive: true) ?? world.FindObjectOfType<PriceChangeUI>(includeInactive: true);
        if (panel is not { ActiveSelf: true } || editor == null) yield break;
        // The step keys: a tenth and a cent each way.
        for (var n = 0; n < 200; n++)
        {
            var cents = (int)MathF.Round((target - editor.currentPrice) * 100);
            if (cents == 0) break;
            var key = cents >= 10 ? Key.Equals : cents > 0 ? Key.Period : cents <= -10 ? Key.Minus : Key.Comma;
            foreach (var f in hands.Press(key)) yield return f;
        }
        var before = Shop.Energy;
        foreach (var f in hands.Press(Key.Enter)) yield return f;
        if (panel.ActiveSelf) foreach (var f in hands.Press(Key.Escape)) yield return f;
        if (Today != null && Shop.Energy <= before) Today.PriceChanges++;
        foreach (var f in hands.Frames(10)) yield return f;
    }
}
