using System.Globalization;
using System.Numerics;
using Drel.Desktop;
using Drel.Engine;
using Drel.Game;

namespace Drel.Bench;

/// <summary>
/// Six fixed views of the shop for judging its look, the same camera every run: the shop front
/// from the street, the door, the aisle with a box in hand, a stocked shelf from two metres, the
/// counter, the street at night; then a customer's face from 1.5 m, a queue of five at the counter
/// and the street at dusk; then one customer's visit as a contact sheet (<see cref="WalkSheet"/>).
/// `--look DIR [QUALITY]`; run under a display or xvfb-run.
/// </summary>
static class LookShots
{
    public enum Cast { None, Customer, Queue }

    public readonly record struct View(string Name, int Hour, Vector3 Feet, Vector3 LookAt, bool BoxInHand = false, Cast Cast = Cast.None, int Frames = 90);

    public static readonly View[] Views =
    [
        new("front", 12, new Vector3(3.5f, 0.02f, -12.5f), new Vector3(0, 1.9f, 0)),
        new("door", 12, new Vector3(0.4f, 0.02f, -2.6f), new Vector3(0, 1.2f, 2f)),
        new("aisle", 12, new Vector3(-2.6f, 0.02f, 1.4f), new Vector3(-1.2f, 1.1f, 9f), BoxInHand: true),
        new("shelf", 12, Vector3.Zero, Vector3.Zero),
        new("counter", 12, new Vector3(2.6f, 0.02f, 5.2f), new Vector3(5.3f, 1.0f, 7.9f)),
        new("night", 22, new Vector3(-6f, 0.02f, -4.2f), new Vector3(6f, 2.4f, -13f)),
        new("customer", 12, Vector3.Zero, Vector3.Zero, Cast: Cast.Customer, Frames: 420),
        new("queue", 12, new Vector3(6.3f, 0.02f, 9.6f), new Vector3(3.6f, 1.1f, 4.6f), Cast: Cast.Queue, Frames: 600),
        new("dusk", 19, new Vector3(-7.5f, 0.02f, -5.6f), new Vector3(4f, 2.0f, -1.5f)),
    ];

    public static int Run(string outDir, int quality)
    {
        Directory.CreateDirectory(outDir);
        var ok = true;
        foreach (var v in Views) ok &= Shot(Path.Combine(outDir, v.Name + ".png"), v, quality);
        // One customer's visit in six frames, on one sheet.
        ok &= WalkSheet.Run(outDir);
        return ok ? 0 : 1;
    }

    static bool Shot(string file, View view, int quality)
    {
        var data = Path.Combine(Path.GetTempPath(), "drel-lookshots-" + Environment.ProcessId + "-" + view.Name);
        var host = new DesktopHost(CommandLine.Parse(["--data-dir", data, "--frames", view.Frames.ToString(CultureInfo.InvariantCulture), "--seed", "3", "--clock", view.Hour.ToString("00", CultureInfo.InvariantCulture) + ":30", "--screenshot", file]), afterBoot: w =>
        {
            w.QualityLevel = quality;
            DataRuntimeManager.Instance!.OtherData.IsOnTutorial = false;
            // Nor the first play's movement lesson over the view.
            DataRuntimeManager.Instance.OtherData.FirstTimePlay = false;
            IngameTimeCounter.Instance!.SetTimeOfDay(view.Hour, 30);
            var mover = new SceneObject("Shot script", world: w).AddComponent<Place>();
            mover.View = view;
        });
        var code = host.Run();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return code == 0;
    }

    /// <summary>Stocks the shelves and sets the camera a few frames in, once the scene has settled.</summary>
    sealed class Place : Component
    {
        public View View;
        int frames;
        DrelNPC.NPC? face;

        protected override void Update()
        {
            var w = World;
            // The shop scene loads after the start scene: count from when its player is there.
            if (w.FindObjectOfType<DrelCharacter>() is not { CameraTransform: not null } player) return;
            ++frames;
            if (frames == 5 && View.Cast != Cast.None) Cast5(w);
            // A customer's face is followed to the end, from 1.5 m in front of it.
            if (face != null && frames > 30)
            {
                // From 1.5 m in front and a little to the side of the face; the camera alone moves,
                // as the player's body would be held back by the counter.
                var head = face.Transform.Position + new Vector3(0, 1.55f, 0);
                var eye = head + Vector3.Normalize(face.Transform.Forward * 0.9f + face.Transform.Right * 0.42f) * 1.5f + new Vector3(0, 0.05f, 0);
                player.CameraTransform.Position = eye;
                player.CameraTransform.LookAt(head - new Vector3(0, 0.25f, 0));
                return;
            }
            if (frames is not (5 or 30)) return;
            if (frames == 5) Restock(w);
            var feet = View.Feet;
            var look = View.LookAt;
            if (View.Name == "shelf" && w.FindObjectOfType<DrelShelf>() is { } shelf)
            {
                // Two metres in front of the first unit, at its middle board.
                var t = shelf.Transform;
                look = t.Position + new Vector3(0, 1.0f, 0);
                feet = t.Position + t.Forward * 2f;
                feet.Y = 0.02f;
            }
            player.Transform.Position = feet;
            player.CameraTransform!.LookAt(look);
            if (View.BoxInHand && frames == 5 && w.FindObjectOfType<DrelBox>() is { } box) box.PickUp(player.HolderBox);
            if (frames == 5) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{View.Name}: eye {player.CameraTransform.Position} looking at {look}"));
        }

        void Cast5(World w)
        {
            var n = View.Cast == Cast.Queue ? 5 : 1;
            for (var i = 0; i < n; i++)
            {
                var npc = ShotCustomer.SendToCounter(w, [("Rolled Oats", 1.5f)], i % 2 == 0 ? ModePayement.Cash : ModePayement.MasterCard);
                npc.Agent?.Warp(new Vector3(4.6f - 0.7f * i, 0, 3.5f - 0.5f * i));
                if (View.Cast == Cast.Customer) face = npc;
            }
        }
    }

    static readonly string[] Products = ["Rolled Oats", "Golden Honey", "Long Grain Rice", "Cola", "Chips"];

    public static void RestockAll(World world) => Restock(world);

    static void Restock(World world)
    {
        var c = DrelController.Instance!;
        var n = 0;
        foreach (var unit in world.FindObjectsOfType<DrelShelf>())
            foreach (var g in unit.Shelfs)
            {
                var so = c.GetItemSO(Products[n++ % Products.Length]) ?? c.GetItemSO(Products[0]);
                if (so?.OBJ == null || g.TotalItems > 0) continue;
                for (var slot = g.GetEmptySlot(); slot >= 0; slot = g.GetEmptySlot())
                {
                    var item = world.Instantiate(so.OBJ);
                    item.Transform.SetParent(g.SlotsMenu[slot].Transform, false);
                    var info = item.GetComponent<ItemInfo>() ?? item.AddComponent<ItemInfo>();
                    info.ItemName = so.NameItem;
                    g.PushItem(item);
                }
            }
    }
}
