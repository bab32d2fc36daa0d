using System.Globalization;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The saved state of the shop: money, energy, level, furniture, boxes, licences and prices.</summary>
[Serializable]
public sealed class ShopDataRuntime
{
    // Saved in this order; the field names are the file's keys.
    // Money and energy never go below 0 in play, so a file holding less is damaged.
    [SavedRange(0)] float cash = 150;
    [SavedRange(0)] int energy = 10;
    string? shopName;
    [SavedRange(1)] int level = 1;
    [SavedRange(0)] int exp;
    [SavedRange(0)] int expandedLevel;
    public Color shopColor;
    string launcher = "";
    bool isClose = true;
    bool hasStaff;
    List<ShelfDataRuntime> shelfs = new();
    public List<string> unlockedLicenses = new();
    List<BoxDataRuntime> boxes = new();
    List<CachedPrice> cachedPrices = new();
    string timeToResetStaff = "";
    float totalDeliveryTimes;
    int currentEnergyCost;

    /// <summary>The staff timer is kept as text in one fixed culture, so a changed system locale still reads it back.</summary>
    static readonly CultureInfo StaffTimeCulture = CultureInfo.InvariantCulture;

    public float Cash { get => cash; set => cash = value; }
    public int Energy { get => energy; set => energy = value; }
    public int Level { get => level; set => level = value; }
    public int Exp { get => exp; set => exp = value; }
    public string? ShopName { get => shopName; set => shopName = value; }
    public string Launcher { get => launcher; set => launcher = value; }
    public int ExpandedLevel { get => expandedLevel; set => expandedLevel = value; }
    public bool IsClose { get => isClose; set => isClose = value; }
    public bool HasStaff { get => hasStaff; set => hasStaff = value; }
    public float TotalDeliveryTimes { get => totalDeliveryTimes; set => totalDeliveryTimes = value; }
    public int CurrentEnergyCost { get => currentEnergyCost; set => currentEnergyCost = value; }

    /// <summary>When the hired staff leaves. An empty or unreadable timer (never hired, an edited save) reads as long past.</summary>
    public DateTime TimeToResetStaff
    {
        get => DateTime.TryParse(timeToResetStaff, StaffTimeCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
        set => timeToResetStaff = value.ToString("G", StaffTimeCulture);
    }

    public bool IsUnlockedLicense(string name) => unlockedLicenses.Contains(name, StringComparer.Ordinal);

    public bool AddLicense(string name)
    {
        if (IsUnlockedLicense(name)) return false;
        unlockedLicenses.Add(name);
        return true;
    }

    /// <summary>Cash never goes negative: a purchase larger than the balance leaves 0.</summary>
    public void AddCash(float val)
    {
        var sum = cash + val;
        cash = sum <= 0 ? 0 : sum;
    }

    /// <summary>Adds experience, climbing as many levels as it pays for; nothing is added at the top level.</summary>
    public void AddExp(int _exp)
    {
        var world = World.CurrentOrNull;
        var config = DataConfigManager.Instance;
        if (config == null)
        {
            world?.Log.Error("AddExp: no DataConfigManager, experience not added");
            return;
        }
        var row = config.GetLeveDataConfig(level);
        if (row == null)
        {
            world?.Log.Info("Level max...");
            return;
        }
        exp += _exp;
        if (exp < row.expToLevelUp) return;
        while (true)
        {
            level += 1;
            energy += config.energyWhenLevelUp;
            exp -= row.expToLevelUp;
            var next = config.GetLeveDataConfig(level);
            LogLevelUp(world, level);
            if (next == null || exp < next.expToLevelUp) return;
            row = next;
        }
    }

    static void LogLevelUp(World? world, int newLevel)
    {
        var level = newLevel.ToString(CultureInfo.InvariantCulture);
        world?.Log.Info("event User_Level Level_ID=" + level);
        AnalyticsManager.Log("User_Level", new AnalyticsParam("Level_ID", level));
    }

    public float GetCurrentPrice(string itemName)
    {
        foreach (var shelf in shelfs)
            foreach (var group in shelf.GetAllTriggerShelf())
                if (string.Equals(group.ItemName, itemName, StringComparison.Ordinal)) return group.CurrentPrice;
        return -1;
    }

    public BoxDataRuntime? GetBox(string? boxName)
    {
        foreach (var b in boxes)
            if (string.Equals(b.BoxName, boxName, StringComparison.Ordinal)) return b;
        return null;
    }

    /// <summary>A box already known by name keeps its delivery state and takes the new contents and place.</summary>
    public BoxDataRuntime AddBox(BoxDataRuntime newBox)
    {
        var old = GetBox(newBox.BoxName);
        if (old == null)
        {
            boxes.Add(newBox);
            return newBox;
        }
        old.ItemName = newBox.ItemName;
        old.ItemCount = newBox.ItemCount;
        old.Position = newBox.Position;
        old.EulerAngles = newBox.EulerAngles;
        return old;
    }

    public void UpdateBox(BoxDataRuntime box, string? ItemName, int ItemCount, Vector3 Position, Vector3 EulerAngles, float deliTime)
    {
        box.ItemName = ItemName;
        box.ItemCount = ItemCount;
        box.Position = Position;
        box.EulerAngles = EulerAngles;
        box.DeliTime = deliTime;
    }

    public void UpdateBox(BoxDataRuntime box, int ItemCount) => box.ItemCount = ItemCount;

    public void RemoveBox(BoxDataRuntime box)
    {
        if (GetBox(box.BoxName) == null) return;
        var i = boxes.FindIndex(b => ReferenceEquals(b, box));
        if (i >= 0) boxes.RemoveAt(i);
    }

    public List<BoxDataRuntime> GetAllBox() => boxes;

    public ShelfDataRuntime? GetShelf(string? shelfName)
    {
        foreach (var s in shelfs)
            if (string.Equals(s.NameID, shelfName, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>Furniture already known by name keeps its slot groups and takes the new place.</summary>
    public ShelfDataRuntime AddShelf(ShelfDataRuntime newShelf)
    {
        var old = GetShelf(newShelf.NameID);
        if (old == null)
        {
            shelfs.Add(newShelf);
            return newShelf;
        }
        UpdateShelf(old, newShelf.ShelfID, newShelf.Position, newShelf.EulerAngles);
        return old;
    }

    public void UpdateShelf(ShelfDataRuntime shelf, int _shelfID, Vector3 _position, Vector3 _eulerAngles)
    {
        shelf.ShelfID = _shelfID;
        shelf.Position = _position;
        shelf.EulerAngles = _eulerAngles;
    }

    public List<ShelfDataRuntime> GetAllShelf() => shelfs;

    /// <summary>The price list itself (for the load path's checks).</summary>
    internal List<CachedPrice> CachedPrices => cachedPrices;

    public CachedPrice? GetCachedPrice(string product)
    {
        foreach (var c in cachedPrices)
            if (string.Equals(c.product, product, StringComparison.Ordinal)) return c;
        return null;
    }

    public float GetCachedPriceOf(string product) => GetCachedPrice(product)?.price ?? -1;

    public void SetCachedPriceOf(string product, float price)
    {
        var c = GetCachedPrice(product);
        if (c != null) c.price = price;
        else cachedPrices.Add(new CachedPrice(product, price));
    }

    /// <summary>The shop's colour.</summary>
    [Serializable]
    public struct Color
    {
        public float r;
        public float g;
        public float b;
        public float a;

        public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    }

    /// <summary>The remembered selling price of one product.</summary>
    [Serializable]
    public sealed class CachedPrice
    {
        public string? product;
        public float price;

        public CachedPrice() { }
        public CachedPrice(string _product, float _price) { product = _product; price = _price; }
    }
}
