using System.Globalization;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Plays the shop through the player's input only, day after day: stocks the shelves from the
/// boxes there are, sets prices, opens the sign, waits out the day claiming the gifts, ends the
/// day and claims its reward. It reads the game freely to decide and to check, and writes nothing
/// but input. Each routine of the day is its own step, so a build without the register or the
/// laptop simply has less to do.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Energy kept back from price rises (for orders and hiring).</summary>
    public const int EnergyReserve = 2;

    readonly World world;
    readonly AutopilotHands hands;
    readonly AutopilotChecks checks;
    readonly List<AutopilotDay> days = new();
    readonly List<string> findings = new();
    readonly List<string> findingKeys = new();
    readonly Dictionary<string, int> findingCounts = new(StringComparer.Ordinal);
    readonly System.Diagnostics.Stopwatch dayWatch = new();
    float step = DayFastForward.MaxStep;
    DrelNPC? subscribed;

    public Autopilot(World world, ScriptedInput input, float waitStep = DayFastForward.MaxStep)
    {
        this.world = world;
        hands = new AutopilotHands(world, input);
        checks = new AutopilotChecks(world);
        step = waitStep;
    }

    public IReadOnlyList<AutopilotDay> Days => days;
    internal AutopilotHands Hands => hands;
    public IReadOnlyList<AutopilotFailure> Failures => checks.Failures;
    /// <summary>
    /// What the autopilot found odd while playing: walks held up, stock it could not place. A finding
    /// seen again says how often it was seen in all, so a repeat is not hidden behind the first.
    /// </summary>
    public IReadOnlyList<string> Findings
    {
        get
        {
            var list = new List<string>(findings.Count);
            for (var i = 0; i < findings.Count; i++)
            {
                var n = findingCounts[findingKeys[i]];
                list.Add(n > 1 ? string.Create(CultureInfo.InvariantCulture, $"{findings[i]} (seen {n} times)") : findings[i]);
            }
            return list;
        }
    }
    public AutopilotDay? Today { get; private set; }
    public int HoursChecked => checks.HoursChecked;
    /// <summary>Stopwatch ticks the hourly checks took (for a profile of a run).</summary>
    public long CheckTicks { get; private set; }
    public int SavesChecked => checks.SavesChecked;
    /// <summary>Frames the autopilot has stepped (or asked for, in a window).</summary>
    public long Frames { get; private set; }
    public double GameSeconds { get; private set; }
    /// <summary>True for a moment when a payment screen is up at the register (for a picture mid-service).</summary>
    public bool AtPayment { get; private set; }

    /// <summary>The frame the first customer's items were ready to scan at the register (for pictures of a run).</summary>
    public long? FirstServiceFrame { get; private set; }
    /// <summary>Shop clock (seconds from midnight) when the last morning's chores were done.</summary>
    public float MorningEndedAt { get; private set; }

    /// <summary>Raised when a day has been played and its row is complete.</summary>
    public event Action<AutopilotDay>? DayEnded;

    static DataRuntimeManager Data => DataRuntimeManager.Instance!;
    static ShopDataRuntime Shop => Data.ShopData;
    static DrelController? Controller => DrelController.Instance;
    DrelLinker? Linker => Controller?.LinkerController;
    BooleanManager? Flags => hands.Player?.BOOL;

    void Note(string key, string text)
    {
        if (findingCounts.TryGetValue(key, out var n)) { findingCounts[key] = n + 1; return; }
        findingCounts[key] = 1;
        findingKeys.Add(key);
        findings.Add(text);
    }

    /// <summary>Most lines one kind of repeated finding writes; past it, its last line counts the rest.</summary>
    const int RepeatLines = 20;

    /// <summary>A finding whose every time matters (a missed register): a line each, up to <see cref="RepeatLines"/>.</summary>
    void NoteEach(string key, string text)
    {
        world.Log.Info("Autopilot: " + text);
        var seen = findingCounts.GetValueOrDefault(key);
        if (seen < RepeatLines) Note(key + "#" + seen.ToString(CultureInfo.InvariantCulture), text);
        else Note(key + "#more", $"{key}: more after the first {RepeatLines}, the next: {text}");
        findingCounts[key] = seen + 1;
    }

    /// <summary>The frames of <paramref name="dayCount"/> days of play; each value is the length of the frame to step.</summary>
    public IEnumerable<float> Play(int dayCount)
    {
        world.MakeCurrent();
        foreach (var f in Guard(hands.WaitSeconds(1f))) yield return Count(f);
        // A new game first goes through its tutorial, as a player does; the books start after it.
        foreach (var f in Guard(PlayTutorial())) yield return Count(f);
        if (checks.Failures.Count > 0) yield break;
        checks.Begin();
        for (var d = 0; d < dayCount; d++)
        {
            foreach (var f in Guard(PlayDay())) yield return Count(f);
            if (checks.Failures.Count > 0) yield break;
        }
    }

    float Count(float f)
    {
        Frames++;
        GameSeconds += f;
        return f;
    }

    /// <summary>Runs a routine, claiming any gift that pops up in between (its panel would take the input).</summary>
    IEnumerable<float> Guard(IEnumerable<float> routine)
    {
        var checkedHour = HourOf(Data.dailyData);
        foreach (var f in routine)
        {
            // Every in-game hour, whatever the hands are doing.
            var hour = HourOf(Data.dailyData);
            if (hour != checkedHour && inTransaction == 0 && Today is { } today)
            {
                checkedHour = hour;
                var c0 = System.Diagnostics.Stopwatch.GetTimestamp();
                checks.Hourly(today);
                CheckTicks += System.Diagnostics.Stopwatch.GetTimestamp() - c0;
                if (checks.Failures.Count > 0) yield break;
            }
            if (AdvertOpen() is { } ad)
                foreach (var g in CloseAdvert(ad)) yield return g;
            if (GiftDue())
                foreach (var g in ClaimGift()) yield return g;
            yield return f;
        }
    }

    // ---- the tutorial of a new game ----

    static int TutorialStep => Data.OtherData.TutorialIndex;

    /// <summary>
    /// Plays the guided tutorial by its own actions, step by step: the box on the pavement onto a
    /// shelf and into the bin, a price, the sign, the first customer served at the register, the
    /// laptop and the order through the focus ring. A step that does not move on is a failure.
    /// </summary>
    IEnumerable<float> PlayTutorial()
    {
        if (Data.OtherData is not { IsOnTutorial: true }) yield break;
        // 0 to 3: pick up the box, put its goods out, throw the empty box away.
        foreach (var f in StockFromBoxes()) yield return f;
        if (!TutorialAt(3, "the box on the pavement put out and binned")) yield break;
        foreach (var f in SetPrices()) yield return f;
        if (!TutorialAt(4, "a price set at a price tag")) yield break;
        foreach (var f in OpenShop()) yield return f;
        if (!TutorialAt(5, "the sign turned to open")) yield break;

        // The first customer comes straight in and to the register.
        Subscribe();
        for (var i = 0; i < AutopilotHands.WaitFrames(240f) && ArrivedAtRegister() == null; i++) yield return AutopilotHands.Wait;
        foreach (var f in ServeRegister()) yield return f;
        foreach (var f in LeaveRegister()) yield return f;
        if (!TutorialAt(6, "the first customer served and the register left")) yield break;

        foreach (var f in GoTo(DeskFeet.X, DeskFeet.Z)) yield return f;
        foreach (var f in hands.LookAt(DeskAim)) yield return f;
        foreach (var f in hands.Tap()) yield return f;
        if (!TutorialAt(7, "a tap on the laptop")) yield break;
        // The ring leads from the first product's "+" to its basket button to the pay button.
        var ring = world.FindObjectOfType<TutorialController>()?.tuiUI;
        for (var press = 0; press < 3 && ring != null && Data.OtherData.IsOnTutorial; press++)
        {
            for (var i = 0; i < AutopilotHands.WaitFrames(5f) && !(ring.IsShown && ring.focus is { SceneObject.ActiveInHierarchy: true }); i++) yield return AutopilotHands.Act;
            // The shade fades in and the ring settles on its button first.
            foreach (var f in hands.Seconds(0.4f)) yield return f;
            if (ring.focusButton is { } b) foreach (var f in hands.Click(b)) yield return f;
            foreach (var f in hands.Frames(3)) yield return f;
        }
        if (!TutorialAt(9, "the order through the focus ring")) yield break;
        if (Data.OtherData.IsOnTutorial) checks.Fail("tutorial", "the tutorial went on after its last step");
        var ui = world.FindObjectOfType<ShopUIManager>(includeInactive: true);
        if (ui?.closeBtn != null && ui.IsOpen) foreach (var f in hands.Click(ui.closeBtn)) yield return f;
        if (ui is { IsOpen: true }) foreach (var f in hands.Press(Key.Escape)) yield return f;
        foreach (var f in hands.WaitSeconds(0.5f)) yield return f;
    }

    bool TutorialAt(int step, string what)
    {
        if (TutorialStep >= step) return true;
        checks.Fail("tutorial", $"{what} left the tutorial at step {TutorialStep} ({StoodAndAimed()})");
        return false;
    }

    IEnumerable<float> PlayDay()
    {
        Subscribe();
        // A group that offered no fill yesterday is tried again: customers and boxes move.
        rejected.Clear();
        // A customer's visit lies within one day; the set would otherwise grow with every day played.
        passedPrice.Clear();
        dayWatch.Restart();
        var daily = Data.dailyData;
        var today = Today = new AutopilotDay { Day = days.Count + 1, CashAtOpen = Shop.Cash };
        revenueAtOpen = daily.Revenue;
        servedAtOpen = daily.CustomerAmount;
        soldAtOpen = 0;
        foreach (var item in daily.GetDailyItems()) soldAtOpen += item.Count;
        checks.StartDay(today);

        // The morning: what there is to put out, the prices, the order, the sign.
        foreach (var f in StockFromBoxes()) yield return f;
        foreach (var f in SetPrices()) yield return f;
        foreach (var f in OrderStock()) yield return f;
        foreach (var f in GrowShop()) yield return f;
        foreach (var f in OpenShop()) yield return f;
        foreach (var f in GoToCounter()) yield return f;
        MorningEndedAt = Data.dailyData.Time;

        // The day: customers come; the register is served; boxes that arrive are put out.
        var lastHour = HourOf(daily);
        while (Controller is { IsEndDay: false })
        {
            foreach (var f in ServeRegister()) yield return f;
            WatchCustomers(today);
            var hour = HourOf(Data.dailyData);
            if (hour != lastHour)
            {
                lastHour = hour;
                if (BoxesWaiting())
                {
                    foreach (var f in StockFromBoxes()) yield return f;
                    foreach (var f in GoToCounter()) yield return f;
                }
            }
            yield return step;
        }

        // The evening: the summary, its reward, the next morning.
        foreach (var f in EndDay(today)) yield return f;
        checks.Hourly(today);
        dayWatch.Stop();
        today.RealSeconds = dayWatch.Elapsed.TotalSeconds;
        // Once a day a full collection, so the figure is what stays live rather than where the collector happens to be.
        today.ManagedBytes = GC.GetTotalMemory(true);
        today.WorkingSetBytes = Environment.WorkingSet;
        days.Add(today);
        Today = null;
        DayEnded?.Invoke(today);
    }

    readonly HashSet<string> passedPrice = new(StringComparer.Ordinal);
    // What the day's record held when the day's row opened.
    float revenueAtOpen;
    int servedAtOpen, soldAtOpen;

    // Customers that got through the price judgement at their first unit.
    void WatchCustomers(AutopilotDay today)
    {
        var spawner = subscribed;
        if (spawner == null) return;
        var list = spawner.npcSpawnedList;
        for (var i = 0; i < list.Count; i++)
        {
            var npc = list[i];
            if (npc.CheckpriceOnce && npc.uniqueID != null && passedPrice.Add(npc.uniqueID)) today.PassedPriceCheck++;
        }
    }

    // Set while a payment is on its way to the books (a claim, a gift's landing coins, an order):
    // the hour's check waits for it to be booked.
    int inTransaction;

    static int HourOf(DailyDataRuntime daily) => (int)(daily.Time / 3600f);

    void Subscribe()
    {
        if (subscribed is { IsDestroyed: false, IsActiveAndEnabled: true }) return;
        var spawner = world.FindObjectOfType<DrelNPC>();
        if (spawner == null || spawner == subscribed) return;
        if (subscribed != null) subscribed.Spoke -= OnSpoke;
        subscribed = spawner;
        spawner.Spoke += OnSpoke;
    }

    void OnSpoke(DrelNPC.NPC npc, string text)
    {
        var today = Today;
        var spawner = subscribed;
        if (today == null || spawner == null) return;
        if (text.EndsWith(DrelNPC.NPC.PriceRefusal, StringComparison.Ordinal)) today.TurnedAwayPrice++;
        else if (text == spawner.shopEmptyString) today.TurnedAwayEmpty++;
        else if (text == spawner.shopFullyString) today.TurnedAwayFull++;
        else if (text == spawner.shopIsClosedString) today.TurnedAwayClosed++;
    }

    // ---- stock ----

    bool BoxesWaiting()
    {
        foreach (var box in world.FindObjectsOfType<DrelBox>())
            if (Stockable(box)) return true;
        return false;
    }

    bool Stockable(DrelBox box) =>
        !box.IsDestroyed && box.CountItems > 0 && box.GetComponent<Collider>() is not { Enabled: false } && !string.IsNullOrEmpty(box.ItemName) && !box.BoxInUse && FindGroup(box.ItemName) != null;

    /// <summary>A slot group that takes <paramref name="product"/>: one already holding it with room, else an empty one.</summary>
    TriggerShelf? FindGroup(string product)
    {
        TriggerShelf? empty = null;
        foreach (var unit in world.FindObjectsOfType<DrelShelf>())
            foreach (var g in unit.Shelfs)
            {
                if (g == null || g.IsDestroyed || g.SlotsMenu.Length == 0) continue;
                var name = g.triggerShelfDataRuntime?.ItemName;
                if (g.TotalItems > 0 && string.Equals(name, product, StringComparison.Ordinal) && g.GetEmptySlot() >= 0 && !rejected.Contains(g)) return g;
                if (g.TotalItems == 0 && empty == null && !rejected.Contains(g)) empty = g;
            }
        return empty;
    }

    readonly HashSet<TriggerShelf> rejected = new();

    /// <summary>How high above the aimed point (the group's middle, then its free slot) the fill is sought.</summary>
    static readonly float[] FillAims = [0.15f, 0.08f, 0.2f];

    IEnumerable<float> StockFromBoxes()
    {
        for (var guard = 0; guard < 40; guard++)
        {
            DrelBox? box = null;
            foreach (var b in world.FindObjectsOfType<DrelBox>())
                if (Stockable(b)) { box = b; break; }
            if (box == null) yield break;
            var at = box.Transform.Position;
            foreach (var f in PickUp(box)) yield return f;
            if (Flags is not { IsHoldingBox: true })
            {
                NoteEach("pickup", string.Create(CultureInfo.InvariantCulture, $"day {Data.dailyData.PassedDay} {Clock()}: the box '{box.Name}' at ({at.X:0.0}, {at.Z:0.0}) could not be picked up by a tap ({StoodAndAimed()})"));
                yield break;
            }
            // Boxes delivered to one point lie close together: the tap may have taken the other one.
            if (hands.Player?.BoxHolding is DrelBox held && held != box)
            {
                NoteEach("pickother", $"day {Data.dailyData.PassedDay} {Clock()}: the tap on '{box.Name}' took '{held.Name}' beside it; that one is put out");
                box = held;
            }
            foreach (var f in FillFromHeldBox(box)) yield return f;
            if (box.CountItems == 0) foreach (var f in BinHeldBox()) yield return f;
            else
            {
                Note("nospace", $"day {Data.dailyData.PassedDay}: no shelf room for the rest of a box of {box.ItemName}; it was put back down");
                foreach (var f in PutDownHeldBox()) yield return f;
                yield break;
            }
        }
    }

    /// <summary>Walks up to the box and taps it into the hands.</summary>
    internal IEnumerable<float> PickUp(DrelBox box)
    {
        var at = box.Transform.Position;
        foreach (var f in GoTo(at.X, at.Z - 1.5f)) yield return f;
        // The box's origin lies at its foot, where the aim can meet the ground first: its middle, then higher up.
        var middle = box.GetComponent<Collider>() is BoxCollider c ? box.Transform.TransformPoint(c.Center) : at;
        var height = box.GetComponent<Collider>() is BoxCollider b ? b.Size.Y * box.Transform.LossyScale.Y : 0.3f;
        for (var aim = 0; aim < 3 && Flags is not { IsHoldingBox: true }; aim++)
        {
            foreach (var f in hands.LookAt(middle + new Vector3(0, height * 0.2f * aim, 0))) yield return f;
            foreach (var f in hands.Tap()) yield return f;
            foreach (var f in hands.Frames(2)) yield return f;
        }
    }

    IEnumerable<float> FillFromHeldBox(DrelBox box)
    {
        for (var tries = 0; tries < 12 && box.CountItems > 0; tries++)
        {
            var group = FindGroup(box.ItemName);
            if (group == null) yield break;
            foreach (var f in FillGroup(group, box)) yield return f;
        }
    }

    /// <summary>Stands before the slot group, aims at it until the fill is offered, and fills it from the held box.</summary>
    internal IEnumerable<float> FillGroup(TriggerShelf group, DrelBox box)
    {
        var unit = group.ShelfData;
        var g = group.Transform.Position;
        var front = unit != null ? unit.Transform.Forward : -Vector3.UnitZ;
        front.Y = 0;
        if (front.LengthSquared() < 1e-4f) front = -Vector3.UnitZ;
        front = Vector3.Normalize(front);
        var stand = g + front * 1.35f;
        foreach (var f in GoTo(stand.X, stand.Z)) yield return f;
        // The group's middle first; a low group's price tag can stand in the way of it, so then
        // the free slot itself, and a little above it.
        var slot = group.GetEmptySlot();
        var free = slot >= 0 ? group.SlotsMenu[slot].Transform.Position : g;
        for (var aim = 0; aim < FillAims.Length; aim++)
        {
            foreach (var f in hands.LookAt((aim == 0 ? g : free) + new Vector3(0, FillAims[aim], 0))) yield return f;
            if (Linker?.FillShelfBtn is { } shown && shown.IsShown()) break;
        }
        if (Linker?.FillShelfBtn is not { } fill || !fill.IsShown())
        {
            NoteEach("fill", string.Create(CultureInfo.InvariantCulture, $"day {Data.dailyData.PassedDay} {Clock()}: the slot group '{group.Name}' of {box.ItemName} ({group.TotalItems} of {group.SlotsMenu.Length}) at ({g.X:0.00}, {g.Y:0.00}, {g.Z:0.00}) offered no fill ({StoodAndAimed()})"));
            rejected.Add(group);
            yield break;
        }
        for (var n = 0; n < 64 && box.CountItems > 0 && fill.IsShown(); n++)
            foreach (var f in hands.Press(Key.F)) yield return f;
        foreach (var f in hands.WaitSeconds(0.8f)) yield return f;
    }

    IEnumerable<float> BinHeldBox()
    {
        var bin = world.FindObjectsOfType<BinController>().FirstOrDefault();
        var aim = bin != null ? bin.Transform.Position + new Vector3(0, 0.45f, 0) : new Vector3(6.2f, 0.45f, 1.0f);
        foreach (var f in GoTo(aim.X - 1.4f, aim.Z)) yield return f;
        foreach (var f in hands.LookAt(aim)) yield return f;
        if (Linker?.DropBtn is { } drop && drop.IsShown() && drop.Interactable)
        {
            foreach (var f in hands.Press(Key.G)) yield return f;
            foreach (var f in hands.WaitSeconds(1.6f)) yield return f;
        }
        else
        {
            Note("bin", $"day {Data.dailyData.PassedDay}: the bin offered no throw for an empty box");
            foreach (var f in PutDownHeldBox()) yield return f;
        }
    }

    /// <summary>
    /// Where a box that found no shelf room is put down: behind the counter by the back wall, out
    /// of the customers' aisles and of the way to the register (stand here, face the wall).
    /// </summary>
    static readonly Vector2[] PutDownSpots = [new(5.4f, 10.7f), new(3.9f, 10.7f), new(5.4f, 10.0f)];

    /// <summary>
    /// Puts the held box down on the floor behind the counter and checks the hands are free: the
    /// floor in front of a shelf offers no drop (the aim is on the shelf), and a held box keeps the
    /// register from being taken.
    /// </summary>
    internal IEnumerable<float> PutDownHeldBox()
    {
        for (var i = 0; i < PutDownSpots.Length && Flags is { IsHoldingBox: true }; i++)
        {
            var s = PutDownSpots[i];
            foreach (var f in GoTo(s.X, s.Y)) yield return f;
            foreach (var f in hands.LookAt(new Vector3(s.X, 0.05f, s.Y + 0.9f))) yield return f;
            if (Linker?.DropBtn is { } drop && drop.IsShown() && drop.Interactable)
            {
                foreach (var f in hands.Press(Key.G)) yield return f;
                foreach (var f in hands.WaitSeconds(0.8f)) yield return f;
            }
        }
        if (Flags is { IsHoldingBox: true })
        {
            NoteEach("putdown", string.Create(CultureInfo.InvariantCulture, $"day {Data.dailyData.PassedDay} {Clock()}: the held box could not be put down behind the counter ({StoodAndAimed()})"));
        }
    }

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

    // ---- the sign and the way about ----

    /// <summary>
    /// Walks to a spot: through the doorway beside the open door's leaf when inside and outside
    /// differ, and inside along the lane between the first unit and the counter.
    /// </summary>
    internal IEnumerable<float> GoTo(float x, float z)
    {
        foreach (var f in LeaveRegister()) yield return f;
        var player = hands.Player;
        if (player == null) yield break;
        var p = player.Transform.Position;
        var inside = p.Z > 0.3f;
        var toInside = z > 0.3f;
        if (inside && (!toInside || Far(p, x, z)))
        {
            foreach (var f in hands.WalkTo(Lane, p.Z)) yield return f;
            if (!toInside)
            {
                foreach (var f in hands.WalkTo(Lane, DoorInside.Y)) yield return f;
                foreach (var f in hands.WalkTo(DoorInside.X, DoorInside.Y)) yield return f;
                foreach (var f in hands.WalkTo(DoorInside.X, -1.2f)) yield return f;
                if (player.Transform.Position.Z > 0)
                {
                    foreach (var f in OpenDoor()) yield return f;
                    foreach (var f in hands.WalkTo(DoorInside.X, -1.2f)) yield return f;
                }
            }
        }
        else if (!inside && toInside)
        {
            foreach (var f in hands.WalkTo(DoorInside.X, -1.2f)) yield return f;
            foreach (var f in hands.WalkTo(DoorInside.X, DoorInside.Y)) yield return f;
            if (player.Transform.Position.Z < 0.3f)
            {
                foreach (var f in OpenDoor()) yield return f;
                foreach (var f in hands.WalkTo(DoorInside.X, DoorInside.Y)) yield return f;
            }
            foreach (var f in hands.WalkTo(Lane, DoorInside.Y)) yield return f;
        }
        if (toInside && (inside ? Far(p, x, z) : true))
            foreach (var f in hands.WalkTo(Lane, z)) yield return f;
        foreach (var f in hands.WalkTo(x, z)) yield return f;
    }

    /// <summary>The way through is shut: a tap on the main door swings it open (which opens the shop too).</summary>
    IEnumerable<float> OpenDoor()
    {
        var door = world.FindObjectsOfType<Door>().FirstOrDefault(d => d.IsMainDoor);
        if (door == null) yield break;
        Note("door", $"day {Data.dailyData.PassedDay}: the main door stood shut in the autopilot's way; it tapped it open");
        foreach (var f in hands.LookAt(new Vector3(0, 1.2f, 0))) yield return f;
        // The door starts swung open with its flag down; a shut door has it up.
        if (Linker?.BtnInteract is { } b && b.IsShown() && door.opened && hands.Player?.CurrentTarget == door.SceneObject)
            foreach (var f in hands.Tap()) yield return f;
        foreach (var f in hands.WaitSeconds(1f)) yield return f;
    }

    static bool Far(Vector3 p, float x, float z) => MathF.Abs(p.X - x) > 0.6f || MathF.Abs(p.Z - z) > 0.6f;

    /// <summary>The free lane inside the shop, between the first unit and the counter, from the front to the back.</summary>
    const float Lane = 1.8f;
    /// <summary>Inside the doorway, past the end of the open door's leaf (it swings in along x = -0.7 up to z = 1.4).</summary>
    static readonly Vector2 DoorInside = new(0.2f, 1.9f);

    IEnumerable<float> OpenShop()
    {
        if (!Shop.IsClose) yield break;
        var sign = world.FindObjectOfType<OpeningTag>();
        if (sign == null) yield break;
        var at = sign.Transform.Position;
        foreach (var f in GoTo(at.X, at.Z - 1.4f)) yield return f;
        // The way out may have opened the shop already (a tap on the shut main door).
        if (!Shop.IsClose) yield break;
        foreach (var f in hands.LookAt(at)) yield return f;
        var aimed = hands.Player?.CurrentTarget?.Name ?? "nothing";
        var offered = Linker?.BtnInteract.IsShown() == true;
        var stand = hands.Player?.Transform.Position ?? default;
        // Only a tap on the sign itself: a tap on the door beside it would swing the door shut.
        if (offered && hands.Player?.CurrentTarget == sign.SceneObject) foreach (var f in hands.Tap()) yield return f;
        if (Shop.IsClose) Note("sign", $"day {Data.dailyData.PassedDay}: a tap on the sign did not open the shop (aimed at {aimed} from ({stand.X:0.00}, {stand.Z:0.00}), button {(offered ? "shown" : "not shown")})");
    }

    /// <summary>Where the autopilot waits: behind the counter, out of the customers' way.</summary>
    IEnumerable<float> GoToCounter()
    {
        foreach (var f in GoTo(RegisterFeet.X, RegisterFeet.Z)) yield return f;
    }

    // ---- gifts and the end of the day ----

    /// <summary>An advert card on screen (an interstitial after a claim, the app-open card).</summary>
    HouseAdScreen? AdvertOpen()
    {
        var screen = world.FindObjectOfType<HouseAdScreen>();
        return screen is { CardOpen: true } ? screen : null;
    }

    /// <summary>Waits for the advert's close button to come up and clicks it.</summary>
    IEnumerable<float> CloseAdvert(HouseAdScreen ad)
    {
        hands.Input.SetAxis("Vertical", 0).SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        if (Today != null) Today.Adverts++;
        for (var i = 0; i < AutopilotHands.WaitFrames(15f) && ad.CardOpen; i++)
        {
            if (ad.CanClose)
            {
                foreach (var f in hands.Click(ad.close)) yield return f;
                if (ad.CardOpen) foreach (var f in hands.Press(Key.Enter)) yield return f;
            }
            else yield return AutopilotHands.Wait;
        }
    }

    bool Fading() => Controller?.UIController?.fade is { SceneObject.ActiveInHierarchy: true };

    ShopUIManager? laptop;

    // The laptop's screens lie over the gift panel (Enter there would pay the basket); the gift waits for them to close.
    bool LaptopOpen() => (laptop ??= world.FindObjectOfType<ShopUIManager>(includeInactive: true)) is { IsOpen: true };

    bool GiftDue()
    {
        var gifts = OnlineRewardUI.Instance;
        return gifts?.mainPanel is { ActiveInHierarchy: true } && !LaptopOpen() && Data.OtherData.CurRewardIdx >= 0
            && Data.OtherData.OnlineRewardStateData.Count > Data.OtherData.CurRewardIdx
            && Data.OtherData.OnlineRewardStateData[Data.OtherData.CurRewardIdx].canClaim;
    }

    IEnumerable<float> ClaimGift()
    {
        var gifts = OnlineRewardUI.Instance!;
        foreach (var f in LeaveRegister()) yield return f;
        hands.Input.SetAxis("Vertical", 0).SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        var i = Data.OtherData.CurRewardIdx;
        var coins = i >= 0 && i < gifts.rwds.Count ? Whole(gifts.rwds[i].coinValue) : 0;
        var cash = Shop.Cash;
        inTransaction++;
        // The morning's fade covers the screen and takes no presses; the panel may open under it.
        for (var n = 0; n < AutopilotHands.WaitFrames(10f) && Fading(); n++) yield return AutopilotHands.Wait;
        foreach (var f in hands.Press(Key.Enter)) yield return f;
        // The gift may come after an advert; a press that landed on nothing is made again.
        var again = AutopilotHands.WaitFrames(1f);
        for (var n = 0; n < AutopilotHands.WaitFrames(15f) && !GiftTaken(i); n++)
        {
            if (AdvertOpen() is { } ad) foreach (var f in CloseAdvert(ad)) yield return f;
            else if (n % again == again - 1 && GiftDue() && !Fading())
            {
                NoteEach("giftpress", $"day {Data.dailyData.PassedDay}: the claim key was pressed again (the first press took nothing)");
                foreach (var f in hands.Press(Key.Enter)) yield return f;
            }
            else yield return AutopilotHands.Wait;
        }
        foreach (var f in hands.WaitSeconds(2.5f)) yield return f;
        if (GiftTaken(i))
        {
            checks.Income(coins);
            if (Today != null) { Today.Rewards += coins; Today.GiftsClaimed++; }
        }
        else
        {
            var other = Data.OtherData;
            var st = i >= 0 && i < other.OnlineRewardStateData.Count ? other.OnlineRewardStateData[i] : null;
            var open = gifts.mainPanel is { ActiveInHierarchy: true } ? "open" : "closed";
            NoteEach("gift", string.Create(CultureInfo.InvariantCulture, $"day {Data.dailyData.PassedDay} {Clock()}: the claim key did not take gift {i} (now {other.CurRewardIdx}; claim {st?.canClaim}, taken {st?.hasClaim}, missed {st?.hasMiss}; panel {open}, cash {cash:0.00})"));
        }
        inTransaction--;
        if (gifts.mainPanel is { ActiveInHierarchy: true } && !GiftDue())
            foreach (var f in hands.Press(Key.Escape)) yield return f;
    }

    // Taken, not missed; after the last gift of the chain every state is cleared again.
    static bool GiftTaken(int i)
    {
        var other = Data.OtherData;
        var s = other.OnlineRewardStateData[i];
        return s.hasClaim || (other.CurRewardIdx != i && !s.hasMiss && !s.canClaim);
    }

    static int Whole(UIText? t)
    {
        if (t == null || !t.SceneObject.ActiveInHierarchy) return 0;
        var s = t.Text.TrimStart('x', 'X', '+', '$');
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    IEnumerable<float> EndDay(AutopilotDay today, int attempt = 0)
    {
        hands.Input.SetAxis("Vertical", 0).SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        // Customers still inside finish; the ones at the register are served. The day cannot end with anyone inside.
        for (var wait = 0; wait < 4000 && Controller is { } c && c.GetNPCInShopQuantity() > 0; wait++)
        {
            foreach (var f in ServeRegister()) yield return f;
            WatchCustomers(today);
            yield return step;
        }
        var daily = Data.dailyData;
        checks.BookRevenue();
        // The first day's record also holds the tutorial's sale, made before the day's row opened.
        var sold = 0;
        foreach (var item in daily.GetDailyItems()) sold += item.Count;
        today.Revenue = daily.Revenue - revenueAtOpen;
        today.Served = daily.CustomerAmount - servedAtOpen;
        today.ItemsSold = sold - soldAtOpen;
        today.CashAtClose = Shop.Cash;
        today.StockAtClose = ShelfItems();
        today.Level = Shop.Level;
        today.Energy = Shop.Energy;
        today.Licences = Shop.unlockedLicenses.Count;
        today.Expansions = Shop.ExpandedLevel;

        var panel = world.FindObjectOfType<EndDayPanel>(includeInactive: true);
        foreach (var f in LeaveRegister()) yield return f;
        for (var wait = 0; wait < AutopilotHands.WaitFrames(5f) && Linker?.EndDayBtn is { } b && !b.IsShown(); wait++) yield return AutopilotHands.Wait;
        var gifts = OnlineRewardUI.Instance?.mainPanel;
        if (gifts is { ActiveInHierarchy: true }) foreach (var f in hands.Press(Key.Escape)) yield return f;
        var shown = Linker?.EndDayBtn is { } end && end.IsShown();
        foreach (var f in hands.Press(Key.N)) yield return f;
        // A customer who came in just before closing counts as inside only once it heads for a shelf:
        // the key is then refused with the notice, so serve it and try again.
        if ((panel == null || !panel.SceneObject.ActiveInHierarchy) && attempt < 3 && Controller is { } late && late.GetNPCInShopQuantity() > 0)
        {
            Note("end of day", $"day {daily.PassedDay}: a customer still came in at closing; served before ending the day");
            foreach (var f in EndDay(today, attempt + 1)) yield return f;
            yield break;
        }
        if (panel == null || !panel.SceneObject.ActiveInHierarchy)
        {
            checks.Fail("end of day", $"the end-of-day key opened no summary (button {(shown ? "shown" : "not shown")}, gift panel {(gifts is { ActiveInHierarchy: true } ? "open" : "closed")})");
            yield break;
        }
        inTransaction++;
        var reward = Whole(panel.moneyRwdTxt);
        var day = daily.PassedDay;
        if (panel.claimBtn != null) foreach (var f in hands.Click(panel.claimBtn)) yield return f;
        if (panel.SceneObject.ActiveInHierarchy && AdvertOpen() == null) foreach (var f in hands.Press(Key.Enter)) yield return f;
        // The claim may come after an advert.
        for (var i = 0; i < AutopilotHands.WaitFrames(10f) && Data.dailyData.PassedDay == day; i++)
        {
            if (AdvertOpen() is { } ad) foreach (var f in CloseAdvert(ad)) yield return f;
            else yield return AutopilotHands.Wait;
        }
        checks.Income(reward);
        today.Rewards += reward;
        checks.SoldBeforeReset(sold);
        inTransaction--;
        foreach (var f in hands.WaitSeconds(3.2f)) yield return f;
        if (Data.dailyData.PassedDay == day) checks.Fail("end of day", $"the claim did not start day {day + 1}");
    }

    static int ShelfItems()
    {
        var n = 0;
        foreach (var unit in World.Current.FindObjectsOfType<DrelShelf>())
            foreach (var g in unit.Shelfs)
                if (g != null) n += g.TotalItems;
        return n;
    }

    // ---- the routines other parts of the shop add ----

    /// <summary>Where the player stands at the laptop's desk, and where it aims.</summary>
    static readonly Vector3 DeskFeet = new(-5.6f, 0, 9.6f), DeskAim = new(-5.6f, 0.95f, 11f);

    /// <summary>Cash kept back from orders.</summary>
    public const float CashReserve = 20f;
    /// <summary>At most this many boxes a morning.</summary>
    public const int MaxBoxesADay = 6;
    const int ItemsPerBox = 8;

    int FreeSlots()
    {
        var n = 0;
        foreach (var unit in world.FindObjectsOfType<DrelShelf>())
            foreach (var g in unit.Shelfs)
                if (g != null) n += Math.Max(0, g.SlotsMenu.Length - g.TotalItems);
        foreach (var box in world.FindObjectsOfType<DrelBox>())
            if (!box.IsDestroyed) n -= box.CountItems;
        return n;
    }

    /// <summary>
    /// Orders on the laptop as many boxes as the free shelf room takes and the cash (less a
    /// reserve) pays for, spread over the products it may sell, the best margin first; the boxes
    /// come later and are put out when they arrive.
    /// </summary>
    internal IEnumerable<float> OrderStock()
    {
        var ui = world.FindObjectOfType<ShopUIManager>(includeInactive: true);
        if (ui == null || ui.mainPanelList.Length == 0 || ui.mainPanelList[0] is not StorePanel)
        {
            Note("order", "this build has no laptop ordering: the autopilot stocks only the boxes already there");
            yield break;
        }
        var boxes = FreeSlots() / ItemsPerBox;
        if (boxes <= 0) yield break;
        foreach (var f in GoTo(DeskFeet.X, DeskFeet.Z)) yield return f;
        foreach (var f in hands.LookAt(DeskAim)) yield return f;
        foreach (var f in hands.Tap()) yield return f;
        foreach (var f in hands.Seconds(1.5f)) yield return f;
        if (!ui.IsOpen)
        {
            Note("laptop", $"day {Data.dailyData.PassedDay}: a tap on the laptop did not open it");
            yield break;
        }
        var store = (StorePanel)ui.mainPanelList[0];
        var choices = new List<ItemStatusControl>();
        foreach (var e in store.shoes)
            if (e.Record != null && e.levelLock is not { ActiveSelf: true } && e._plus != null && e._baseketBtn != null) choices.Add(e);
        choices.Sort((a, b) => Margin(b.Record!).CompareTo(Margin(a.Record!)));
        if (choices.Count > 3) choices.RemoveRange(3, choices.Count - 3);
        var budget = Shop.Cash - CashReserve;
        var planned = 0f;
        var counts = new int[choices.Count];
        for (var k = 0; k < Math.Min(boxes, MaxBoxesADay) && choices.Count > 0; k++)
        {
            var i = k % choices.Count;
            var price = choices[i].Record!.PriceItem * ItemsPerBox;
            if (planned + price > budget) break;
            planned += price;
            counts[i]++;
        }
        for (var i = 0; i < choices.Count; i++)
        {
            if (counts[i] == 0) continue;
            if (store.scrollRect is { } list)
            {
                var seen = true;
                foreach (var f in hands.ScrollIntoView(list, choices[i]._baseketBtn!, v => seen = v)) yield return f;
                foreach (var f in hands.ScrollIntoView(list, choices[i]._plus!, v => seen &= v)) yield return f;
                if (!seen) NoteEach("orderrow", $"day {Data.dailyData.PassedDay}: the store's row of {choices[i].Record!.NameItem} could not be scrolled into view");
            }
            for (var n = 0; n < counts[i]; n++) foreach (var f in hands.Click(choices[i]._plus!)) yield return f;
            foreach (var f in hands.Click(choices[i]._baseketBtn!)) yield return f;
        }
        var before = new HashSet<DrelBox>(world.FindObjectsOfType<DrelBox>(includeInactive: true));
        var cash = Shop.Cash;
        inTransaction++;
        if (store.OrderBtn != null && planned > 0)
        {
            foreach (var f in hands.Click(store.OrderBtn)) yield return f;
            if (MathF.Abs(Shop.Cash - cash) < 0.005f) foreach (var f in hands.Press(Key.Enter)) yield return f;
        }
        var paid = cash - Shop.Cash;
        if (paid > 0)
        {
            checks.Spend(paid);
            var items = 0;
            foreach (var box in world.FindObjectsOfType<DrelBox>(includeInactive: true))
                if (!before.Contains(box)) items += box.CountItems;
            checks.Ordered(items);
            if (Today != null) { Today.Purchases += paid; Today.BoxesOrdered += items / ItemsPerBox; }
            if (MathF.Abs(paid - planned) > 0.01f) Note("orderprice", $"day {Data.dailyData.PassedDay}: an order planned at {planned:0.00} took {paid:0.00}");
        }
        inTransaction--;
        if (paid <= 0 && planned > 0) Note("ordered", $"day {Data.dailyData.PassedDay}: the order of {planned:0.00} was not paid (basket {store.TotalPrice?.Text})");
        if (ui.closeBtn != null) foreach (var f in hands.Click(ui.closeBtn)) yield return f;
        if (ui.IsOpen) foreach (var f in hands.Press(Key.Escape)) yield return f;
        foreach (var f in hands.WaitSeconds(0.5f)) yield return f;
    }

    /// <summary>Energy that hires the cashier: the hire's price and the reserve.</summary>
    const int HireEnergy = ShopUIManager.StaffEnergy + EnergyReserve;

    /// <summary>
    /// Buys, on the laptop's manage page, every licence and the next expansion it has the level
    /// and the cash for (keeping the reserve), and hires the cashier when the energy allows.
    /// </summary>
    IEnumerable<float> GrowShop()
    {
        var ui = world.FindObjectOfType<ShopUIManager>(includeInactive: true);
        if (ui == null || ui.mainPanelList.Length < 2 || ui.mainPanelList[1] is not ManagePanel manage || ui.sideBtns.Length < 2) yield break;
        var cash = Shop.Cash - CashReserve;
        var licence = false;
        foreach (var so in manage.LicenseSO)
            if (!Shop.IsUnlockedLicense(so.NameLicense) && Shop.Level >= so.Level && so.PriceLicense <= cash) licence = true;
        var expansion = false;
        foreach (var so in manage.ExpandSO)
            if (so.RefID == Shop.ExpandedLevel && Shop.Level >= so.Level && so.PriceItem <= cash) expansion = true;
        var hire = !Shop.HasStaff && Shop.Energy >= HireEnergy && ui.hireStaffBtn != null;
        if (!licence && !expansion && !hire) yield break;

        foreach (var f in GoTo(DeskFeet.X, DeskFeet.Z)) yield return f;
        foreach (var f in hands.LookAt(DeskAim)) yield return f;
        foreach (var f in hands.Tap()) yield return f;
        foreach (var f in hands.Seconds(1.5f)) yield return f;
        if (!ui.IsOpen) yield break;
        foreach (var f in hands.Click(ui.sideBtns[1])) yield return f;
        foreach (var f in hands.Seconds(1f)) yield return f;
        if (licence && manage.btns.Count > 0)
        {
            foreach (var f in hands.Click(manage.btns[0])) yield return f;
            foreach (var f in hands.WaitSeconds(1f)) yield return f;
            foreach (var row in manage.licenseList)
            {
                var l = row.GetComponent<LicenseUI>();
                if (l?.licenseSO is not { } so || Shop.IsUnlockedLicense(so.NameLicense) || Shop.Level < so.Level || so.PriceLicense > Shop.Cash - CashReserve) continue;
                if (l.purchaseBtn?.GetComponent<UIButton>() is not { } buy || !l.purchaseBtn.ActiveInHierarchy) continue;
                if (manage.scrollRect is { } list) foreach (var f in hands.ScrollIntoView(list, buy, _ => { })) yield return f;
                var before = Shop.Cash;
                inTransaction++;
                foreach (var f in hands.Click(buy)) yield return f;
                Bought(before, "licence " + so.NameLicense);
                inTransaction--;
            }
        }
        if (expansion && manage.btns.Count > 1)
        {
            foreach (var f in hands.Click(manage.btns[1])) yield return f;
            foreach (var f in hands.WaitSeconds(1f)) yield return f;
            foreach (var row in manage.growthList)
            {
                var e = row.GetComponent<ShopExpandUI>();
                if (e?.so is not { } so || !e.canUnlock() || so.PriceItem > Shop.Cash - CashReserve) continue;
                if (e.buyBtn?.GetComponent<UIButton>() is not { } buy || !e.buyBtn.ActiveInHierarchy) continue;
                if (manage.scrollRect is { } list) foreach (var f in hands.ScrollIntoView(list, buy, _ => { })) yield return f;
                var before = Shop.Cash;
                inTransaction++;
                foreach (var f in hands.Click(buy)) yield return f;
                Bought(before, "expansion " + so.NameItem);
                inTransaction--;
            }
        }
        if (hire && manage.btns.Count > 2)
        {
            foreach (var f in hands.Click(manage.btns[2])) yield return f;
            foreach (var f in hands.WaitSeconds(1f)) yield return f;
            if (ui.hireStaffBtn is { Interactable: true } h && h.SceneObject.ActiveInHierarchy)
            {
                if (manage.scrollRect is { } list) foreach (var f in hands.ScrollIntoView(list, h, _ => { })) yield return f;
                foreach (var f in hands.Click(h)) yield return f;
                if (Shop.HasStaff && Today != null) Today.Hired = true;
                else Note("hire", $"day {Data.dailyData.PassedDay}: a click on the cashier's hire button did not hire");
            }
        }
        if (ui.closeBtn != null) foreach (var f in hands.Click(ui.closeBtn)) yield return f;
        if (ui.IsOpen) foreach (var f in hands.Press(Key.Escape)) yield return f;
        foreach (var f in hands.WaitSeconds(0.5f)) yield return f;
    }

    void Bought(float cashBefore, string what)
    {
        var paid = cashBefore - Shop.Cash;
        if (paid > 0)
        {
            checks.Spend(paid);
            if (Today != null) Today.Purchases += paid;
        }
        else Note("buy " + what, $"day {Data.dailyData.PassedDay}: a click on the buy button of {what} bought nothing");
    }

    static float Margin(ShopItemSO so) => so.PriceMarket * PriceShare - so.PriceItem;

    CashRegister? register;
    // Looked up again only once the one found is gone: a search walks every object, and the register is asked for every frame.
    CashRegister? Register => register is { IsDestroyed: false, IsActiveAndEnabled: true } r ? r : register = world.FindObjectOfType<CashRegister>();

    /// <summary>Where the player stands to take the register, and where it aims.</summary>
    static readonly Vector3 RegisterFeet = new(5.9f, 0, 9.3f), RegisterAim = new(5.9f, 1.2f, 7.95f);

    DrelNPC.NPC? ArrivedAtRegister()
    {
        var spawner = subscribed;
        if (spawner == null) return null;
        foreach (var npc in spawner.npcSpawnedList)
            if (npc.IsArrivedCashier && !npc.FinishShopping) return npc;
        return null;
    }

    /// <summary>Steps away from the register when the player is at it, so the hands are free to walk.</summary>
    IEnumerable<float> LeaveRegister()
    {
        if (Flags is not { IsLocked: true }) yield break;
        for (var i = 0; i < AutopilotHands.WaitFrames(5f) && Flags is { IsLocked: true } && Linker?.LeaveCash is { } leave && !leave.IsShown(); i++) yield return AutopilotHands.Wait;
        foreach (var f in hands.Press(Key.Tab)) yield return f;
        foreach (var f in hands.WaitSeconds(1.2f)) yield return f;
    }

    /// <summary>Tries to take the counter this many times, each from a fresh approach, before waiting for the next round.</summary>
    const int RegisterTries = 3;

    /// <summary>
    /// Takes the counter: walks to the standing point behind the register, aims at the register and
    /// taps only once the crosshair is on it; a miss steps back to the lane and comes again.
    /// </summary>
    internal IEnumerable<float> TakeRegister(CashRegister register)
    {
        // The register is not offered to hands that carry a box.
        if (Flags is { IsHoldingBox: true }) foreach (var f in PutDownHeldBox()) yield return f;
        for (var attempt = 0; attempt < RegisterTries && Flags is not { IsLocked: true }; attempt++)
        {
            if (attempt > 0)
                foreach (var f in hands.WalkTo(Lane + 1.2f, RegisterFeet.Z)) yield return f;
            foreach (var f in GoTo(RegisterFeet.X, RegisterFeet.Z)) yield return f;
            foreach (var f in hands.LookAt(RegisterAim)) yield return f;
            var player = hands.Player;
            var onIt = player?.CurrentTarget == register.SceneObject && Linker?.BtnInteract is { } b && b.IsShown();
            if (onIt)
            {
                foreach (var f in hands.Tap()) yield return f;
                foreach (var f in hands.WaitSeconds(1.2f)) yield return f;
                if (Flags is { IsLocked: true }) yield break;
            }
            var at = player?.Transform.Position ?? default;
            var look = player?.CameraTransform?.EulerAngles ?? default;
            var aimed = player?.CurrentTarget?.Name ?? "nothing";
            var flags = Flags;
            NoteEach("register", string.Create(CultureInfo.InvariantCulture,
                $"day {Data.dailyData.PassedDay} {Clock()}: try {attempt + 1} at the register {(onIt ? "tapped it and did not take it" : "was not on it")} (stood at ({at.X:0.00}, {at.Z:0.00}), looked {look.Y:0.0}/{look.X:0.0}, aimed at {aimed}, button {(Linker?.BtnInteract.IsShown() == true ? "shown" : "not shown")}, box {(flags?.IsHoldingBox == true ? "held" : "not held")}, blocked {flags?.IsCharacterBlocked}, register busy {register.IsBussy} locked {register.IsLocked})"));
        }
    }

    /// <summary>Where the player stands and what its crosshair is on, for a finding.</summary>
    string StoodAndAimed()
    {
        var at = hands.Player?.Transform.Position ?? default;
        return string.Create(CultureInfo.InvariantCulture, $"stood at ({at.X:0.00}, {at.Z:0.00}), aimed at {hands.Player?.CurrentTarget?.Name ?? "nothing"}");
    }

    static string Clock()
    {
        var t = (int)Data.dailyData.Time;
        return string.Create(CultureInfo.InvariantCulture, $"{t / 3600:00}:{t / 60 % 60:00}");
    }

    /// <summary>
    /// Serves the customer at the register as a player does: takes the register, taps each item
    /// over the scanner, taps the money or card held out, counts the change out with the till's
    /// keys (largest first) or keys in the amount on the card keypad, and confirms.
    /// </summary>
    internal IEnumerable<float> ServeRegister()
    {
        Subscribe();
        var register = Register;
        if (register == null || register.HasStaff || Shop.HasStaff) yield break;
        var npc = ArrivedAtRegister();
        if (npc == null) yield break;
        if (!register.IsLocked || Flags is not { IsLocked: true })
        {
            foreach (var f in TakeRegister(register)) yield return f;
            if (Flags is not { IsLocked: true }) yield break;
        }
        for (var i = 0; i < AutopilotHands.WaitFrames(15f); i++)
        {
            if (register.Served is { } s && Flags is { IsBusyWithItems: true } && register.TotalItemScane == s.Items.Count) break;
            yield return AutopilotHands.Wait;
        }
        var served = register.Served;
        if (served == null) yield break;
        FirstServiceFrame ??= Frames;
        var items = served.Items.ToArray();
        // An item in the back row can hide behind one in front: the ones still lying on the counter
        // are tapped again, aimed higher up on them each round.
        for (var round = 0; round < ScanRounds; round++)
        {
            var left = 0;
            foreach (var item in items)
            {
                if (item == null || item.IsDestroyed || !OnCounter(register, item)) continue;
                left++;
                if (round > 0) NoteEach("scan", string.Create(CultureInfo.InvariantCulture, $"day {Data.dailyData.PassedDay} {Clock()}: a tap on {item.ItemName} on the counter did not scan it; tapped again (round {round + 1})"));
                foreach (var f in hands.LookAt(AimOn(item, round))) yield return f;
                foreach (var f in hands.Tap()) yield return f;
                // A scanned item flies to the bag a step each frame: played frames while it is on its
                // way (it still counts as on the counter), the rest of the wait in long ones.
                var flown = 0f;
                for (; flown < 1.5f && !item.IsDestroyed && OnCounter(register, item); flown += AutopilotHands.Act) yield return AutopilotHands.Act;
                foreach (var f in hands.WaitSeconds(1.5f - flown)) yield return f;
            }
            if (left == 0) break;
        }
        var cashMode = served.Mode == (int)ModePayement.Cash;
        for (var i = 0; i < AutopilotHands.WaitFrames(5f) && Flags is { IsCheckingMethode: false }; i++) yield return AutopilotHands.Wait;
        var prop = cashMode ? served.CashHandy : served.Bankcard;
        if (prop == null || !prop.ActiveInHierarchy)
        {
            NoteEach("pay", $"day {Data.dailyData.PassedDay} {Clock()}: a served customer held out no {(cashMode ? "money" : "card")} after its items were scanned ({served.Items.Count} items, {register.TotalItemScane} laid out, {register.CashItems.Count} scanned, busy with items {Flags?.IsBusyWithItems}, paying {register.IsPaying})");
            yield break;
        }
        var cashScreen = register.cashPaymentController;
        var cardScreen = register.bankingPaymentController;
        // The card or the money is small and held out moving: a tap that met the hand instead is tried again.
        for (var tries = 0; tries < 3 && prop.ActiveInHierarchy && cashScreen is not { IsShown: true } && cardScreen is not { IsShown: true }; tries++)
        {
            foreach (var f in hands.LookAt(prop.Transform.Position)) yield return f;
            foreach (var f in hands.Tap()) yield return f;
        }
        if (cashScreen is { IsShown: true })
        {
            AtPayment = true;
            foreach (var f in hands.Frames(2)) yield return f;
            AtPayment = false;
            var cents = cashScreen.ChangeCents;
            var till = PaymentScreensTill;
            for (var i = till.Length - 1; i >= 0; i--)
            {
                var c = (int)MathF.Round(till[i].value * 100);
                while (cents >= c)
                {
                    foreach (var f in hands.Press(till[i].key)) yield return f;
                    cents -= c;
                }
            }
            foreach (var f in hands.Press(Key.Enter)) yield return f;
            if (Today != null) Today.PaidCash++;
        }
        else if (cardScreen is { IsShown: true })
        {
            // The pay view: the camera flies to the counter first.
            foreach (var f in hands.WaitSeconds(2.1f)) yield return f;
            AtPayment = true;
            foreach (var f in hands.Frames(2)) yield return f;
            AtPayment = false;
            var amount = cardScreen.totalText?.Text.TrimStart('$') ?? "";
            foreach (var ch in amount)
            {
                if (ch == '.') foreach (var f in hands.Press(Key.Period)) yield return f;
                else if (ch is >= '0' and <= '9') foreach (var f in hands.Press(Key.Digit0 + (ch - '0'))) yield return f;
            }
            foreach (var f in hands.Press(Key.Enter)) yield return f;
            if (Today != null) Today.PaidCard++;
        }
        else
        {
            NoteEach("payscreen", $"day {Data.dailyData.PassedDay} {Clock()}: three taps on what the customer held out opened no payment screen");
            yield break;
        }
        foreach (var f in hands.WaitSeconds(2.5f)) yield return f;
    }

    static (float value, string label, Key key)[] PaymentScreensTill => PaymentScreens.Till;

    const int ScanRounds = 4;

    /// <summary>The item still lies in one of the counter's slots, waiting for its scan.</summary>
    static bool OnCounter(CashRegister register, ItemInfo item)
    {
        var parent = item.Transform.Parent;
        for (var i = 0; i < register.Slots.Length; i++)
            if (register.Slots[i] == parent) return true;
        return false;
    }

    /// <summary>Where to aim on an item: its middle first, then ever higher up on it.</summary>
    static Vector3 AimOn(ItemInfo item, int round)
    {
        var t = item.Transform;
        if (item.boxCollider is not BoxCollider box) return t.Position + new Vector3(0, 0.03f * round, 0);
        var middle = t.TransformPoint(box.Center);
        var height = box.Size.Y * t.LossyScale.Y;
        return middle + new Vector3(0, height * 0.15f * round, 0);
    }
}
