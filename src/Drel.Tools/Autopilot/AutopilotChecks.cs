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

    public AutopilotChecks(World world)
    {
        this.world = world;
        readBackAction = ReadBack;
    }

    /// <summary>The failures found so far; a save check still on its thread is taken once it is done.</summary>
    public IReadOnlyList<AutopilotFailure> Failures
    {
        get { Settle(wait: false); return failures; }
    }
    public int HoursChecked { get; private set; }
    public int SavesChecked { get; private set; }
    /// <summary>Stopwatch ticks the checks waited for a save still being written (for a profile of a run).</summary>
    public long WaitTicks { get; private set; }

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
    /// bring up the app-open advert), then reads each file back and compares it with memory: the
    /// JSON the save took of the records. The writing and the read-back run on the save's own thread
    /// while the game goes on (the wait for the disk was most of a check); while one is being
    /// written the next waits its turn (see <see cref="Poll"/>); the outcome is taken once it is
    /// done, and every due check is made and waited for when the failures are asked for.
    /// </summary>
    void CheckSave()
    {
        // Told by the hour it was due, however late a busy disk lets it start.
        savesDue.Enqueue((day?.Day ?? Data.dailyData.PassedDay, Clock()));
        Poll();
    }

    /// <summary>
    /// Starts the save checks that are due once no save is being written; a frame's call. On a slow
    /// disk an hour's save check starts a few frames late rather than holding up the run.
    /// </summary>
    public void Poll()
    {
        if (savesDue.Count == 0) return;
        Settle(wait: false);
        if (savePending || Data.SaveInProgress) return;
        StartSave(savesDue.Dequeue());
    }

    void StartSave((int day, string clock) due)
    {
        var data = Data;
        var w0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // An autosave on its way is finished first, as a save in the frame would.
        data.FinishBackgroundSave();
        WaitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - w0;
        (pendingDay, pendingClock) = due;
        pendingDir = DataRuntimeManager.DataPersistentDirectoryPath;
        readBack.Clear();
        saveDone = false;
        savePending = true;
        if (data.SaveDataRuntimeInBackground(readBackAction)) return;
        savePending = false;
        failures.Add(new AutopilotFailure(pendingDay, pendingClock, "save reloads", "the save failed: " + (data.LastSaveError ?? "it could not start")));
    }

    readonly Queue<(int day, string clock)> savesDue = new();

    readonly List<string> readBack = new();
    volatile bool saveDone;
    bool savePending;
    int pendingDay;
    string pendingClock = "", pendingDir = "";
    Action<SaveSet.Result, IReadOnlyList<(string name, byte[] json)>>? readBackAction;

    /// <summary>Takes the outcome of the last save check, waiting for it when <paramref name="wait"/>.</summary>
    void Settle(bool wait = true)
    {
        if (wait)
        {
            // Every save check due is made and waited for.
            var w0 = System.Diagnostics.Stopwatch.GetTimestamp();
            while (true)
            {
                Take(wait: true);
                if (savesDue.Count == 0) break;
                StartSave(savesDue.Dequeue());
            }
            WaitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - w0;
            return;
        }
        Take(wait: false);
    }

    void Take(bool wait)
    {
        if (!savePending || (!wait && !saveDone)) return;
        Data.FinishBackgroundSave();
        savePending = false;
        if (readBack.Count == 0) SavesChecked++;
        foreach (var f in readBack) failures.Add(new AutopilotFailure(pendingDay, pendingClock, "save reloads", f));
        readBack.Clear();
    }

    /// <summary>Every check's outcome is in (the last save check waited for).</summary>
    public IReadOnlyList<AutopilotFailure> SettledFailures
    {
        get { Settle(); return failures; }
    }

    /// <summary>Saves read back so far, the last one waited for.</summary>
    public int SettledSavesChecked
    {
        get { Settle(); return SavesChecked; }
    }

    // On the save's thread, inside its turn: nothing else writes the files meanwhile.
    void ReadBack(SaveSet.Result result, IReadOnlyList<(string name, byte[] json)> files)
    {
        try
        {
            if (!result.Ok) readBack.Add("the save failed: " + (result.Error ?? "unknown error"));
            else
            {
                var dir = pendingDir;
                foreach (var (name, json) in files)
                {
                    var path = Path.Combine(dir, name);
                    if (name == DataRuntimeManager.SHOP_DATA_RUNTIME_FILE_NAME) Compare<ShopDataRuntime>(json, path);
                    else if (name == DataRuntimeManager.OTHER_DATA_RUNTIME_FILE_NAME) Compare<OtherDataRuntime>(json, path);
                    else if (name == DataRuntimeManager.DAILY_DATA_RUNTIME_FILE_NAME) Compare<DailyDataRuntime>(json, path);
                    else if (name == DataRuntimeManager.NPC_DATA_RUNTIME_FILE_NAME) Compare<NPCDataRuntime>(json, path);
                }
            }
        }
        catch (Exception e)
        {
            readBack.Add($"the read-back failed: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
        }
        saveDone = true;
    }

    void Compare<T>(byte[] a, string path) where T : class
    {
        var loaded = SimpleDataSave.LoadData<T>(path, out var outcome);
        if (loaded == null)
        {
            readBack.Add($"{Path.GetFileName(path)} did not load ({outcome})");
            return;
        }
        var b = JsonHelper.ToUtf8(loaded);
        if (!a.AsSpan().SequenceEqual(b))
        {
            var at = 0;
            while (at < a.Length && at < b.Length && a[at] == b[at]) at++;
            var from = Math.Max(0, at - 40);
            string Around(byte[] x) => System.Text.Encoding.UTF8.GetString(x, from, Math.Min(x.Length - from, 100));
            readBack.Add($"{Path.GetFileName(path)} reads back different from memory at byte {at}: memory '…{Around(a)}…', file '…{Around(b)}…'");
        }
    }
}
