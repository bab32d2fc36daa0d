using System.Globalization;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

/// <summary>
/// The rules a played shop must keep, checked every in-game hour: money and stock are
/// conserved, every customer has its record and every record its customer, nothing logged an
/// error, and the save just written reads back to the state in memory. Money and stock may be
/// caught mid-move (a coin icon landing, an item flying into a basket): a difference counts
/// when the next hour still shows it.
/// </summary>
public sealed class AutopilotChecks
{
    const float CashTolerance = 0.015f;

    readonly World world;
    readonly List<AutopilotFailure> failures = new();
    float expectedCash;
    float revenueBooked;
    int expectedItems;
    int soldBefore;
    int binned;
    string? firstError;
    string? moneySuspect, stockSuspect;
    AutopilotDay? day;

    public AutopilotChecks(World world) => this.world = world;

    public IReadOnlyList<AutopilotFailure> Failures => failures;
    public int HoursChecked { get; private set; }
    public int SavesChecked { get; private set; }

    static DataRuntimeManager Data => DataRuntimeManager.Instance!;

    /// <summary>Takes the shop as it stands as the start of the books.</summary>
    public void Begin()
    {
        expectedCash = Data.ShopData.Cash;
        revenueBooked = Data.dailyData.Revenue;
        soldBefore = -SoldToday();
        expectedItems = CountItems();
        world.Log.Written += OnLog;
    }

    void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Error && firstError == null) firstError = e.Message;
    }

    public void StartDay(AutopilotDay today) => day = today;

    /// <summary>Cash the game should have paid in (a reward, a gift).</summary>
    public void Income(float amount) => expectedCash += amount;

    /// <summary>Cash the game should have taken (an order, a licence).</summary>
    public void Spend(float amount) => expectedCash -= amount;

    public void Ordered(int items) => expectedItems += items;

    public void Binned(int items) => binned += items;

    /// <summary>Books the day's takings so far.</summary>
    public void BookRevenue()
    {
        var r = Data.dailyData.Revenue;
        expectedCash += r - revenueBooked;
        revenueBooked = r;
    }

    /// <summary>The day's sales are about to be cleared with the day's record: keep them in the books.</summary>
    public void SoldBeforeReset(int soldToday)
    {
        soldBefore += soldToday;
        revenueBooked = 0;
    }

    static int SoldToday()
    {
        var n = 0;
        foreach (var i in Data.dailyData.GetDailyItems()) n += i.Count;
        return n;
    }

    int CountItems()
    {
        var n = 0;
        foreach (var unit in world.FindObjectsOfType<DrelShelf>())
            foreach (var g in unit.Shelfs)
                if (g != null) n += g.TotalItems;
        foreach (var box in world.FindObjectsOfType<DrelBox>())
            if (!box.IsDestroyed) n += box.CountItems;
        var spawner = world.FindObjectOfType<DrelNPC>();
        if (spawner != null)
            foreach (var npc in spawner.npcSpawnedList) n += npc.Items.Count;
        return n;
    }

    string Clock()
    {
        var t = Data.dailyData.Time;
        // The day's stored time runs from the 06:00 opening.
        var minutes = (int)(t / 60f) + 6 * 60;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes / 60 % 24:00}:{minutes % 60:00}");
    }

    public void Fail(string check, string numbers)
    {
        failures.Add(new AutopilotFailure(day?.Day ?? Data.dailyData.PassedDay, Clock(), check, numbers));
    }

    public void Hourly(AutopilotDay today)
    {
        world.MakeCurrent();
        HoursChecked++;
        BookRevenue();
        var inv = CultureInfo.InvariantCulture;

        var cash = Data.ShopData.Cash;
        if (MathF.Abs(cash - expectedCash) > CashTolerance + 1e-5f * MathF.Abs(cash))
        {
            var numbers = string.Create(inv, $"cash {cash:0.00}, books say {expectedCash:0.00} (difference {cash - expectedCash:+0.00;-0.00})");
            if (moneySuspect != null) Fail("money conserved", moneySuspect + "; an hour later " + numbers);
            else moneySuspect = $"{Clock()}: {numbers}";
        }
        else moneySuspect = null;

        var held = CountItems();
        var sold = soldBefore + SoldToday();
        // No item leaves the shop unpaid: a customer waits at the register until it is served.
        if (held + sold + binned != expectedItems)
        {
            var numbers = string.Create(inv, $"items ordered or there at the start {expectedItems}, now on shelves, in boxes and baskets {held} + sold {sold} + binned {binned} = {held + sold + binned}");
            if (stockSuspect != null) Fail("stock conserved", stockSuspect + "; an hour later " + numbers);
            else stockSuspect = $"{Clock()}: {numbers}";
        }
        else stockSuspect = null;

        CheckCustomers();

        if (firstError != null)
        {
            Fail("no error logged", firstError.ReplaceLineEndings(" "));
            firstError = null;
        }

        CheckSave();
    }

    void CheckCustomers()
    {
        var spawner = world.FindObjectOfType<DrelNPC>();
        var records = Data.npcRuntimeData.nPCDatas;
        if (spawner == null) return;
        var live = spawner.npcSpawnedList;
        foreach (var npc in live)
            if (!Data.npcRuntimeData.IsContain(npc.uniqueID))
            {
                Fail("customer records", $"customer {npc.uniqueID} has no record ({live.Count} customers, {records.Count} records)");
                return;
            }
        foreach (var r in records)
        {
            var found = false;
            foreach (var npc in live)
                if (string.Equals(npc.uniqueID, r.uniqueID, StringComparison.Ordinal)) { found = true; break; }
            if (!found)
            {
                Fail("customer records", $"record {r.uniqueID} has no customer ({live.Count} customers, {records.Count} records)");
                return;
            }
        }
    }

    /// <summary>
    /// Saves through the one save path (what losing the window's focus does; the focus itself would
    /// bring up the app-open advert), then reads each file back and compares it with memory.
    /// </summary>
    void CheckSave()
    {
        var data = Data;
        data.SaveDataRuntime();
        if (data.LastSaveFailed)
        {
            Fail("save reloads", "the save failed: " + data.LastSaveError);
            return;
        }
        SavesChecked++;
        var dir = DataRuntimeManager.DataPersistentDirectoryPath;
        Compare(data.ShopData, Path.Combine(dir, DataRuntimeManager.SHOP_DATA_RUNTIME_FILE_NAME));
        Compare(data.OtherData, Path.Combine(dir, DataRuntimeManager.OTHER_DATA_RUNTIME_FILE_NAME));
        Compare(data.dailyData, Path.Combine(dir, DataRuntimeManager.DAILY_DATA_RUNTIME_FILE_NAME));
        Compare(data.npcRuntimeData, Path.Combine(dir, DataRuntimeManager.NPC_DATA_RUNTIME_FILE_NAME));
    }

    void Compare<T>(T live, string path) where T : class
    {
        var loaded = SimpleDataSave.LoadData<T>(path, out var outcome);
        if (loaded == null)
        {
            Fail("save reloads", $"{Path.GetFileName(path)} did not load ({outcome})");
            return;
        }
        var a = JsonHelper.ToUtf8(live);
        var b = JsonHelper.ToUtf8(loaded);
        if (!a.AsSpan().SequenceEqual(b))
        {
            var at = 0;
            while (at < a.Length && at < b.Length && a[at] == b[at]) at++;
            var from = Math.Max(0, at - 40);
            string Around(byte[] x) => System.Text.Encoding.UTF8.GetString(x, from, Math.Min(x.Length - from, 100));
            Fail("save reloads", $"{Path.GetFileName(path)} reads back different from memory at byte {at}: memory '…{Around(a)}…', file '…{Around(b)}…'");
        }
    }
}
