/*
 * Takes six screenshots of one customer's visit and joins them into a single picture. Run boots a
 * fresh DesktopHost for each Moment, with its own temporary data folder, and adds a Script to the
 * world after boot. Script's coroutine spawns the customer, keeps the camera on them frame by
 * frame and asks the world to quit once the state named by Stop is reached. When each host has
 * returned success and left its picture on disk, Sheet tiles them in enum order.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Drel.Desktop;
using Drel.Engine;
using Drel.Game;
using Raylib_cs;

namespace Drel.Bench;

/// <summary>
/// Six moments of one customer's visit on one contact sheet: walking up the street, walking in,
/// reaching for a slot, bringing the item to the basket, waiting at the counter, handing over the
/// payment. Each moment is its own seeded run stopped there (the same customer every run).
/// </summary>
static class WalkSheet
{
    enum Moment { Street, Inside, Reach, ToBasket, Counter, Pay }

    public static bool Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var files = new List<string>();
        foreach (var m in Enum.GetValues<Moment>())
        {
            // The enum's number names the file, so Street gives sequence-0.png and Pay
            // sequence-5.png; reordering Moment reorders both the files and the sheet.
            var file = Path.Combine(outDir, "sequence-" + (int)m + ".png");
            // Process id and moment keep the folders apart, so no moment starts from the saves of
            // another.
            var data = Path.Combine(Path.GetTempPath(), "drel-walksheet-" + Environment.ProcessId + "-" + m);
            var host = new DesktopHost(CommandLine.Parse(["--data-dir", data, "--frames", "5000", "--seed", "5", "--clock", "11:00", "--screenshot", file]), afterBoot: w =>
            {
                DataRuntimeManager.Instance!.OtherData.IsOnTutorial = false;
                DataRuntimeManager.Instance.OtherData.FirstTimePlay = false;
                // Stop is set after the component is added. That is early enough, because Play
                // reads it only after waiting several frames.
                new SceneObject("Sheet script", world: w).AddComponent<Script>().Stop = m;
            });
            var code = host.Run();
            // A folder that is missing or still held open raises an IOException, and a leftover
            // temporary folder is no reason to lose the sheet.
            try { Directory.Delete(data, true); } catch (IOException) { }
            // The first failed moment ends the run without a sheet; pictures already taken stay in
            // outDir.
            if (code != 0 || !File.Exists(file)) return false;
            files.Add(file);
        }
        Sheet(files, Path.Combine(outDir, "sequence.png"));
        return true;
    }

    /// <summary>Three across, two down, each frame at half size.</summary>
    static void Sheet(List<string> files, string into)
    {
        const int w = 640, h = 360;
        var sheet = Raylib.GenImageColor(w * 3, h * 2, Raylib_cs.Color.Black);
        for (var i = 0; i < files.Count; i++)
        {
            var img = Raylib.LoadImage(files[i]);
            Raylib.ImageResize(ref img, w, h);
            // Column is i % 3 and row is i / 3: the fifth picture, i = 4, lands in column 1, row
            // 1, at pixel (640, 360).
            Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, w, h), new Rectangle(i % 3 * w, i / 3 * h, w, h), Raylib_cs.Color.White);
            Raylib.UnloadImage(img);
        }
        Raylib.ExportImage(sheet, into);
        Raylib.UnloadImage(sheet);
    }

    sealed class Script : Component
    {
        public Moment Stop;
        /// <summary>
        /// Null until Play has spawned the customer; Follow does nothing before then.
        /// </summary>
        DrelNPC.NPC? npc;

        protected override void Start() => StartCoroutine(Play());

        static IEnumerator Frames(int n)
        {
            for (var i = 0; i < n; i++) yield return null;
        }

        DrelCharacter? Player => World.FindObjectOfType<DrelCharacter>();

        /// <summary>
        /// Places the camera relative to the customer: only X of offsetRight is used, up is in
        /// world height, and a negative back puts the eye in front of them.
        /// </summary>
        void Follow(Vector3 offsetRight, float up, float back, Vector3 lookAt)
        {
            if (Player is not { CameraTransform: not null } p || npc == null) return;
            var t = npc.Transform;
            var eye = t.Position + t.Right * offsetRight.X + new Vector3(0, up, 0) - t.Forward * back;
            // The player is shifted by the gap between the camera and the wanted eye, which keeps
            // the camera's offset from the body. Aiming comes after the move, since the direction
            // depends on the new position.
            p.Transform.Position += eye - p.CameraTransform.Position;
            p.CameraTransform.LookAt(lookAt);
        }

        IEnumerator Play()
        {
            while (Player is not { CameraTransform: not null }) yield return null;
            yield return Frames(5);
            var data = DataRuntimeManager.Instance!;
            data.OtherData.IsOnTutorial = false;
            data.OtherData.TutorialIndex = 20;
            data.OtherData.FirstTimePlay = false;
            var spawner = World.FindObjectOfType<DrelNPC>()!;
            // Only our customer comes.
            spawner.LimitCharacter = 0;
            LookShots.RestockAll(World);
            data.ShopData.IsClose = false;
            yield return Frames(5);
            npc = spawner.SpawnNPCTutorial()!;
            var anim = npc.GetComponent<Animator>()!;
            var spawned = World.Time.Time;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sheet {Stop}: customer {npc.uniqueID}"));
            // One pass per frame: the camera is aimed again because the customer keeps moving,
            // then the stop test for this moment is made.
            while (true)
            {
                var t = npc.Transform;
                var chest = t.Position + new Vector3(0, 1.1f, 0);
                var state = anim.GetCurrentStateName() ?? "";
                var picking = state.EndsWith("Pick", StringComparison.Ordinal);
                switch (Stop)
                {
                    case Moment.Street:
                        Follow(new Vector3(-2.6f, 0, 0), 1.5f, -1.2f, chest);
                        if (World.Time.Time - spawned > 1.4f) { World.RequestQuit(); yield break; }
                        break;
                    case Moment.Inside:
                        Follow(new Vector3(2.2f, 0, 0), 1.55f, -1.4f, chest);
                        if (npc.GoInShop && t.Position.Z > 2.2f && !picking) { World.RequestQuit(); yield break; }
                        break;
                    // Both moments share one camera. Reach stops once the pick animation is past
                    // 18 % of its length; ToBasket waits for the first item and then 12 more
                    // frames.
                    case Moment.Reach or Moment.ToBasket:
                        Follow(new Vector3(1.7f, 0, 0), 1.5f, 1.3f, t.Position + t.Forward * 0.4f + new Vector3(0, 1.05f, 0));
                        // At the slot; then just after the item has gone into the basket.
                        if (Stop == Moment.Reach ? picking && anim.GetCurrentNormalizedTime() > 0.18f : npc.Items.Count > 0) { yield return Frames(Stop == Moment.Reach ? 0 : 12); World.RequestQuit(); yield break; }
                        break;
                    case Moment.Counter:
                        Follow(new Vector3(-1.4f, 0, 0), 1.55f, -2.2f, chest + new Vector3(0, 0.3f, 0));
                        // Follow is not called during these 40 frames, so the camera stays where
                        // it was on arrival.
                        if (npc.IsArrivedCashier) { yield return Frames(40); World.RequestQuit(); yield break; }
                        break;
                    case Moment.Pay:
                        if (npc.IsArrivedCashier)
                        {
                            yield return Frames(30);
                            var register = World.FindObjectOfType<CashRegister>()!;
                            register.TakeRegister();
                            var flags = register.BOOL!;
                            // Scanning starts once the register is locked, busy and has counted
                            // the customer's items. After 600 frames it goes on regardless, so a
                            // register that never gets ready cannot hang the run.
                            var waited = 0;
                            while (!(register.IsLocked && flags.IsBusyWithItems && register.TotalItemScane >= npc.Items.Count) && waited++ < 600) yield return null;
                            // Loops over a copy, so a change to the customer's list during
                            // scanning cannot break the enumeration.
                            foreach (var item in npc.Items.ToList())
                            {
                                if (register.ScanItem(item)) item.HideHighlight();
                                yield return new WaitForSeconds(0.4f);
                            }
                            waited = 0;
                            while (!(anim.GetCurrentStateName() is "GiveCash" or "GiveCard" or "HoldCard") && waited++ < 900) yield return null;
                            yield return new WaitForSeconds(1.2f);
                            World.RequestQuit();
                            yield break;
                        }
                        break;
                }
                // Backstop for a customer who never reaches the moment: two minutes of world time
                // after the spawn, the run ends anyway.
                if (World.Time.Time - spawned > 120f) { World.RequestQuit(); yield break; }
                yield return null;
            }
        }
    }
}
