using System.Globalization;

namespace Drel.Game;

/// <summary>
/// What play itself allows, applied to a loaded record: a value the game could never have written
/// (a price the price editor does not offer, a tutorial step that names nothing, a hire longer
/// than one hire, more customers than the spawner keeps) is named like any other bad value and
/// brought back within bounds, so an edited or damaged save cannot change money or lock the game.
/// </summary>
internal sealed class SaveBounds
{
    // Generous bounds where play has no hard top: far above any real shop, and small enough that
    // sums of them in whole cents stay inside an int.
    public const float MaxCash = 100_000_000f, MaxPrice = 10_000f;
    public const int MaxEnergy = 1_000_000, MaxExp = 100_000_000, MaxDay = 1_000_000, MaxLevelFallback = 1_000;
    public const int MaxBasketItems = 100, MaxCounter = 100_000_000, GiftCount = 5;
    /// <summary>Stored day time runs from 0 (06:00); a day is 86,400 seconds.</summary>
    public const float MaxDayTime = 86_400f;
    /// <summary>The price editor's lowest price and its highest as a share of the market price.</summary>
    public const float MinPrice = 0.01f, MaxMarkup = 1.5f;
    /// <summary>The customer spawner's limit of customers in the world.</summary>
    public const int MaxCustomers = 20;
    /// <summary>The tutorial's steps (10 is the last text there is).</summary>
    public const int LastTutorialStep = 10;
    /// <summary>One hire lasts 15 minutes.</summary>
    public static readonly TimeSpan MaxHire = TimeSpan.FromMinutes(15);

    public Func<string?, float?> MarketPrice { get; init; } = _ => null;
    public int MaxLevel { get; init; } = MaxLevelFallback;
    public int Expansions { get; init; } = int.MaxValue;
    public DateTime Now { get; init; }

    static string Num(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The price editor's range for a product: 0.01 to 1.5 × its market price (to the cent), or a generous one for a name the catalogue lacks.</summary>
    public (float Min, float Max) PriceRange(string? product)
    {
        var market = MarketPrice(product);
        if (market is not { } m || !(m > 0)) return (MinPrice, MaxPrice);
        return (MinPrice, MathF.Max(MinPrice, (float)Math.Round(m * MaxMarkup, 2, MidpointRounding.ToEven)));
    }

    // A price below the range (0 or less reads as never priced) starts again where a new product starts.
    float StartPrice(string? product)
    {
        var market = MarketPrice(product);
        return market is { } m && m > 0 ? MathF.Max(MinPrice, (float)Math.Round(m * 0.3, 2, MidpointRounding.ToEven)) : MinPrice;
    }

    float Price(RecordJson.Salvage s, string where, string? product, float price)
    {
        var (min, max) = PriceRange(product);
        if (price >= min && price <= max) return price;
        var fixedTo = price > max ? max : StartPrice(product);
        s.Bad(where, $"{Num(price)} is outside the price range {Num(min)} to {Num(max)}; set to {Num(fixedTo)}");
        return fixedTo;
    }

    static float Clamp(RecordJson.Salvage s, string where, float v, float min, float max)
    {
        if (v >= min && v <= max) return v;
        var to = v < min ? min : max;
        s.Bad(where, $"{Num(v)} is beyond what play reaches ({Num(min)} to {Num(max)}); set to {Num(to)}");
        return to;
    }

    static int Clamp(RecordJson.Salvage s, string where, int v, int min, int max)
    {
        if (v >= min && v <= max) return v;
        var to = v < min ? min : max;
        s.Bad(where, $"{v} is beyond what play reaches ({min} to {max}); set to {to}");
        return to;
    }

    public void Shop(ShopDataRuntime shop, RecordJson.Salvage s)
    {
        shop.Cash = Clamp(s, "cash", shop.Cash, 0, MaxCash);
        shop.Energy = Clamp(s, "energy", shop.Energy, 0, MaxEnergy);
        shop.Level = Clamp(s, "level", shop.Level, 1, MaxLevel);
        shop.Exp = Clamp(s, "exp", shop.Exp, 0, MaxExp);
        shop.ExpandedLevel = Clamp(s, "expandedLevel", shop.ExpandedLevel, 0, Expansions);
        var shelves = shop.GetAllShelf();
        for (var i = 0; i < shelves.Count; i++)
        {
            var groups = shelves[i].GetAllTriggerShelf();
            for (var j = 0; j < groups.Count; j++)
            {
                var g = groups[j];
                // An empty group holds no product and so no price.
                if (string.IsNullOrEmpty(g.ItemName)) continue;
                g.CurrentPrice = Price(s, $"shelfs[{i}].triggerShelfs[{j}].currentPrice", g.ItemName, g.CurrentPrice);
            }
        }
        var prices = shop.CachedPrices;
        for (var i = 0; i < prices.Count; i++)
            prices[i].price = Price(s, $"cachedPrices[{i}].price", prices[i].product, prices[i].price);
        if (shop.HasStaff && shop.TimeToResetStaff > Now + MaxHire)
        {
            var until = Now + MaxHire;
            s.Bad("timeToResetStaff", $"a hire until {shop.TimeToResetStaff.ToString("G", CultureInfo.InvariantCulture)} is longer than one hire; it ends at {until.ToString("G", CultureInfo.InvariantCulture)}");
            shop.TimeToResetStaff = until;
        }
    }

    public void Other(OtherDataRuntime other, RecordJson.Salvage s)
    {
        if (other.TutorialIndex is < 0 or > LastTutorialStep)
        {
            // A step that names nothing shows an empty panel and holds the clock for good: the tutorial is over.
            s.Bad("tutorialIndex", $"{other.TutorialIndex} is not a tutorial step (0 to {LastTutorialStep}); the tutorial is ended");
            other.TutorialIndex = LastTutorialStep;
            other.IsOnTutorial = false;
        }
        var gifts = other.OnlineRewardStateData;
        if (gifts.Count > GiftCount)
        {
            s.Bad("OnlineRewardStateData", $"{gifts.Count} gift states where there are {GiftCount} gifts; the first {GiftCount} are kept");
            gifts.RemoveRange(GiftCount, gifts.Count - GiftCount);
        }
        other.CurRewardIdx = Clamp(s, "curRewardIdx", other.CurRewardIdx, -1, GiftCount - 1);
        other.OnlineTime = Clamp(s, "onlineTime", other.OnlineTime, 0, 86_400);
        other.PayCount = Clamp(s, "payCount", other.PayCount, 0, int.MaxValue);
        other.InterCount = Clamp(s, "interCount", other.InterCount, 0, int.MaxValue);
        other.BuyTimesCountInTutorial = Clamp(s, "buyTimesCountInTutorial", other.BuyTimesCountInTutorial, 0, int.MaxValue);
        other.ClampCounters(s, MaxCounter);
    }

    public void Daily(DailyDataRuntime daily, RecordJson.Salvage s)
    {
        daily.Revenue = Clamp(s, "revenue", daily.Revenue, 0, MaxCash);
        daily.CollectedExp = Clamp(s, "collectedExp", daily.CollectedExp, 0, MaxExp);
        daily.CustomerAmount = Clamp(s, "customerAmount", daily.CustomerAmount, 0, MaxDay);
        daily.PassedDay = Clamp(s, "passedDay", daily.PassedDay, 0, MaxDay);
        daily.StoredTime = Clamp(s, "time", daily.StoredTime, 0, MaxDayTime);
        var items = daily.GetDailyItems();
        for (var i = 0; i < items.Count; i++) items[i].Count = Clamp(s, $"dailyItems[{i}].count", items[i].Count, 0, int.MaxValue / 2);
    }

    public void Customers(NPCDataRuntime npcs, RecordJson.Salvage s)
    {
        var list = npcs.nPCDatas;
        if (list.Count > MaxCustomers)
        {
            // More than the spawner ever keeps: the shop would stall under them.
            s.Bad("nPCDatas", $"{list.Count} customers where the shop holds at most {MaxCustomers}; the first {MaxCustomers} are kept");
            list.RemoveRange(MaxCustomers, list.Count - MaxCustomers);
        }
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var basket = c.Items;
            if (basket.Count > MaxBasketItems)
            {
                s.Bad($"nPCDatas[{i}].Items", $"{basket.Count} items in one basket; the first {MaxBasketItems} are kept");
                basket.RemoveRange(MaxBasketItems, basket.Count - MaxBasketItems);
            }
            var total = 0f;
            for (var j = 0; j < basket.Count; j++)
            {
                var item = basket[j];
                item.priceItem = Price(s, $"nPCDatas[{i}].Items[{j}].priceItem", item.itemName, item.priceItem);
                basket[j] = item;
                total += item.priceItem;
            }
            c.PriceTotal = Clamp(s, $"nPCDatas[{i}].PriceTotal", c.PriceTotal, 0, MathF.Max(total, MaxPrice));
            c.minItemWillBuy = Clamp(s, $"nPCDatas[{i}].minItemWillBuy", c.minItemWillBuy, 0, MaxBasketItems);
        }
    }
}
