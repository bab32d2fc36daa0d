using Drel.Desktop;
using Drel.Engine;
using Drel.Game;

namespace Drel.Bench;

/// <summary>
/// Pictures of the day's panels in a real window: the end-of-day summary after a day of sales,
/// and the online gift panel with its first gift due. Run under a display or xvfb-run.
/// </summary>
static class DayShots
{
    public static int Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        // Taken before the balance starts counting up from the cash before the day's revenue.
        var ok = Shot(Path.Combine(outDir, "day-summary.png"), 100, w =>
        {
            var data = DataRuntimeManager.Instance!;
            data.OtherData.IsOnTutorial = false;
            data.dailyData.PassedDay = 3;
            data.dailyData.AddDailyItem("Cola", 14);
            data.dailyData.AddDailyItem("Chips", 9);
            data.dailyData.CustomerAmount = 11;
            data.dailyData.Revenue = 86.4f;
            data.ShopData.AddCash(86.4f);
            IngameTimeCounter.Instance!.SetTimeOfDay(21, 59);
            var clicker = new SceneObject("Shot script", world: w).AddComponent<PressAfter>();
            clicker.Frames = 60;
            clicker.Action = () => DrelController.Instance?.LinkerController?.EndDayBtn?.OnClick.Invoke();
        });
        ok &= Shot(Path.Combine(outDir, "day-end-button.png"), 120, w =>
        {
            DataRuntimeManager.Instance!.OtherData.IsOnTutorial = false;
            IngameTimeCounter.Instance!.SetTimeOfDay(21, 58);
        });
        ok &= Shot(Path.Combine(outDir, "day-gifts.png"), 150, w =>
        {
            var other = DataRuntimeManager.Instance!.OtherData;
            other.IsOnTutorial = false;
            IngameTimeCounter.Instance!.SetTimeOfDay(15, 20);
            var clicker = new SceneObject("Shot script", world: w).AddComponent<PressAfter>();
            clicker.Frames = 20;
            clicker.Action = () =>
            {
                var ui = OnlineRewardUI.Instance!;
                // The first gift due now: the panel opens by itself a second later.
                if (other.CurRewardIdx < 0) ui.UpdateNextOnlineRwd();
                other.OnlineTime = 1;
                ui.StartCountDown();
            };
        });
        // From the back of the shop towards the windows: the room by its lamps, the street beyond.
        foreach (var (hour, name) in new[] { (12, "day-inside-12.png"), (22, "day-inside-22.png") })
            ok &= Shot(Path.Combine(outDir, name), 90, w =>
            {
                IngameTimeCounter.Instance!.SetTimeOfDay(hour, 0);
                var mover = new SceneObject("Shot script", world: w).AddComponent<PressAfter>();
                mover.Frames = 5;
                mover.Action = () =>
                {
                    var player = w.FindObjectOfType<DrelCharacter>()!;
                    player.Transform.Position = new System.Numerics.Vector3(-2.5f, 0.02f, 9.5f);
                    player.CameraTransform!.LookAt(new System.Numerics.Vector3(1.5f, 1.3f, -6f));
                };
            });
        // Up at the sky from the street: the sun by day, the moon and the stars by night.
        foreach (var (hour, name) in new[] { (9, "day-sky-09.png"), (23, "day-sky-23.png") })
            ok &= Shot(Path.Combine(outDir, name), 60, w =>
            {
                IngameTimeCounter.Instance!.SetTimeOfDay(hour, 0);
                var mover = new SceneObject("Shot script", world: w).AddComponent<PressAfter>();
                mover.Frames = 5;
                mover.Action = () =>
                {
                    var player = w.FindObjectOfType<DrelCharacter>()!;
                    var eye = player.CameraTransform!.Position;
                    var toSun = -System.Numerics.Vector3.Normalize(w.Sky.SunDirection);
                    // A little below the disc, so the roofs show as well.
                    player.CameraTransform.LookAt(eye + toSun + new System.Numerics.Vector3(0, -0.25f, 0));
                };
            });
        return ok ? 0 : 1;
    }

    static bool Shot(string file, int frames, Action<World> setUp)
    {
        var data = Path.Combine(Path.GetTempPath(), "drel-dayshots-" + Environment.ProcessId + "-" + Path.GetFileNameWithoutExtension(file));
        var host = new DesktopHost(CommandLine.Parse(["--data-dir", data, "--scene", "shop", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3", "--screenshot", file]), afterBoot: setUp);
        var code = host.Run();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return code == 0;
    }

    sealed class PressAfter : Component
    {
        public int Frames;
        public Action? Action;

        protected override void Update()
        {
            if (--Frames != 0) return;
            Action?.Invoke();
        }
    }
}
