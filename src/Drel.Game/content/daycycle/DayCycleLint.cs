using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

// The built shop scene's day: a clock made on demand, without the scene's settings, would end every day at once.
static class DayCycleLint
{
    /// <summary>Checks the day cycle of a built scene; one line per problem.</summary>
    public static void Check(World world, List<string> problems)
    {
        var clocks = world.FindObjectsOfType<IngameTimeCounter>(includeInactive: true);
        if (clocks.Count == 0) problems.Add("The scene has no shop clock (IngameTimeCounter): the day would never run");
        foreach (var c in clocks)
        {
            if (c.secondsPerDay <= 0)
                problems.Add($"The shop clock \"{c.Name}\" has a day length of {c.secondsPerDay.ToString(CultureInfo.InvariantCulture)}: every day would end at once");
            else if (c.secondsPerDay > 18 * 3600)
                problems.Add($"The shop clock \"{c.Name}\" has a day length of {c.secondsPerDay.ToString(CultureInfo.InvariantCulture)} s: the day would run past midnight");
            if (!(c.RealTimeToGameTimeRatio > 0))
                problems.Add($"The shop clock \"{c.Name}\" does not advance (ratio {c.RealTimeToGameTimeRatio.ToString(CultureInfo.InvariantCulture)})");
            if (c.lightingRoomCurve.Keys.Count == 0)
                problems.Add($"The shop clock \"{c.Name}\" has no room light curve");
        }
    }
}
