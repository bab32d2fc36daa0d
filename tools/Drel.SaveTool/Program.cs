using System.Diagnostics;
using Drel.Engine;
using Drel.Game;
using Drel.SaveTool;

if (args.Length >= 2 && args[0] == "frames")
{
    var n = int.Parse(args[1]);
    var dir = Path.Combine(Path.GetTempPath(), "drel-frames-" + n);
    if (Directory.Exists(dir)) Directory.Delete(dir, true);
    RichSave.Write(RichSave.Build(n, 40, 6, 1), dir);
    using var world = new World(new WorldOptions { DataPath = dir, Headless = true, Seed = 1 });
    var sw = Stopwatch.StartNew();
    GameBoot.Start(world);
    Console.WriteLine($"boot {sw.ElapsedMilliseconds} ms");
    for (var i = 0; i < 60; i++)
    {
        sw.Restart();
        world.Step(1 / 60f);
        if (i < 20 || i % 10 == 0) Console.WriteLine($"frame {i}: {sw.Elapsed.TotalMilliseconds:0.0} ms gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} pause {GC.GetTotalPauseDuration().TotalMilliseconds:0} heap {GC.GetTotalMemory(false)/1000000} MB objs {world.FindObjectsOfType<Component>(true).Count}");
    }
    return 0;
}
return 2;
