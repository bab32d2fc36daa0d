using System.Collections;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

// Paying a gift: cash and energy icons fly from the gift cell to the HUD counters and pay as they land.
public sealed partial class OnlineRewardUI
{
    /// <summary>
    /// Pays what the icons in flight still carry and saves again: the save on leaving the game
    /// runs first and would otherwise keep the gift as taken but not paid.
    /// </summary>
    void SettleFlights()
    {
        if (pendingCash == 0 && pendingEnergy == 0) return;
        Pay(null, pendingCash, pendingEnergy);
        pendingCash = pendingEnergy = 0;
        (dataRuntime ?? DataRuntimeManager.Instance)?.SaveDataRuntime();
    }

    IEnumerator Collect(int g, int bonus)
    {
        if (g < 0 || g >= rwds.Count) yield break;
        var cell = rwds[g];
        // The whole gift is paid: the last icon carries what five equal icons leave over.
        var coins = cell.HasCoins ? cell.GetCoinRwd() * bonus : 0;
        pendingCash += coins;
        if (cell.HasEnergy) pendingEnergy += cell.GetEnergyRwd() * bonus;
        if (cell.HasCoins) StartCoroutine(Fly(cell, cell.coinIcon, moneyEndPosition, 5, coins / 5, 0, Ease.InBack, coins % 5));
        if (cell.HasEnergy) StartCoroutine(Fly(cell, cell.energyIcon, energyEndPosition, cell.GetEnergyRwd() * bonus, 0, 1, Ease.OutQuad));
        yield return new WaitForSeconds(0.25f);
        mainPanel?.SetActive(false);
    }

    /// <summary>Launches <paramref name="count"/> icons one every 0.15 s; each pays its share when it lands.</summary>
    IEnumerator Fly(OnlineRwd cell, RectTransform? from, RectTransform? to, int count, int cashEach, int energyEach, Ease ease, int cashLeftOver = 0)
    {
        var wait = new WaitForSeconds(0.15f);
        for (var i = 0; i < count; i++)
        {
            var icon = SpawnIcon(from ?? cell.SceneObject.GetComponent<RectTransform>(), energyEach > 0 ? EnergyIcon : CashIcon);
            yield return wait;
            Launch(icon, to, i == count - 1 ? cashEach + cashLeftOver : cashEach, energyEach, ease);
        }
    }

    /// <summary>How far up a new icon is punched, in canvas units.</summary>
    public const float PunchUp = 30f;

    RectTransform? SpawnIcon(RectTransform? from, Color color)
    {
        if (flyLayer == null) return null;
        var img = UIBuild.Image(flyLayer.Transform, "FlyIcon", color, new Vector2(36, 36) * 0.8f);
        img.CornerRadius = 14;
        img.RaycastTarget = false;
        var start = LocalIn(flyLayer, from) + new Vector2(World.Random.Next(-80, 80), World.Random.Next(-80, 80));
        img.Rect.AnchoredPosition = start;
        // A springy hop up before it flies.
        Tween.PunchPosition(img.Transform, new Vector3(0, PunchUp, 0), (float)World.Random.NextDouble(), 10).SetEase(Ease.OutElastic);
        return img.Rect;
    }

    void Launch(RectTransform? icon, RectTransform? to, int cashEach, int energyEach, Ease ease)
    {
        if (icon == null || flyLayer == null)
        {
            Land(to, cashEach, energyEach);
            return;
        }
        var rt = icon;
        World.Tweens.KillTweensOf(rt.Transform);
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, LocalIn(flyLayer, to), duration)
            .SetEase(ease)
            .SetTarget(rt)
            .OnComplete(() =>
            {
                Land(to, cashEach, energyEach);
                if (!rt.IsDestroyed) rt.SceneObject.Destroy();
            });
    }

    /// <summary>An icon lands: it pays its share unless the gift was already settled.</summary>
    void Land(RectTransform? counter, int cash, int energy)
    {
        cash = Math.Min(cash, pendingCash);
        energy = Math.Min(energy, pendingEnergy);
        pendingCash -= cash;
        pendingEnergy -= energy;
        Pay(counter, cash, energy);
    }

    void Pay(RectTransform? counter, int cash, int energy)
    {
        var shop = (dataRuntime ?? DataRuntimeManager.Instance)?.ShopData;
        if (shop == null) return;
        if (cash != 0) shop.AddCash(cash);
        if (energy != 0)
        {
            if (DataConfigManager.Instance is { } config) config.PlusEnergy(energy);
            else shop.Energy += energy;
        }
        if (counter != null && !counter.IsDestroyed)
        {
            World.Tweens.KillTweensOf(counter.Transform);
            counter.Transform.LocalScale = Vector3.One;
            Tween.PunchScale(counter.Transform, new Vector3(0.2f), 0.1f).SetTarget(counter.Transform);
        }
        DrelManager.Instance?.audioManager?.PlayItemCollectAudio();
    }

    /// <summary>Where <paramref name="target"/>'s centre is, in the anchored position of a child of <paramref name="layer"/> anchored at its centre.</summary>
    static Vector2 LocalIn(RectTransform layer, RectTransform? target)
    {
        if (target == null) return Vector2.Zero;
        var l = layer.CanvasRect;
        var t = target.CanvasRect;
        return new Vector2(t.Center.X - l.Center.X, l.Center.Y - t.Center.Y);
    }
}
