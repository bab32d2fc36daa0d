/*
 * Checks how the shop clock drives the sky, the sun, the street lamps and the room lights. Tests
 * of the scene build a world through At, which sets the clock and steps a few frames so the light
 * catches up, then read the sky and the light components. A test that moves the hour again has to
 * step again before it reads. Expected lamp colours come from the gradient DayCycleInstaller.Lamps
 * gives, evaluated at the hour as a fraction of the day, so they follow a change of that gradient.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.DayCycle;

public class LightTests
{
    /// <summary>
    /// Plain sum of the three channels, alpha left out: white gives 3, not 1. It serves only to
    /// compare one sky with another.
    /// </summary>
    static float Brightness(Color c) => c.R + c.G + c.B;

    /// <summary>
    /// The caller owns the fixture and disposes it.
    /// </summary>
    static ShopFixture At(int hour)
    {
        var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        f.Scene.Clock.SetTimeOfDay(hour, 0);
        // Setting the clock alone is not enough for the readers: the sky and the lamps take up the
        // new hour in the frames that follow.
        f.Step(3);
        return f;
    }

    [Fact]
    public void Night_is_darker_than_day_outside_and_the_street_lamps_come_on_at_dusk_and_go_out_after_dawn()
    {
        var lamps = new Dictionary<int, int>();
        var ambient = new Dictionary<int, float>();
        var sun = new Dictionary<int, float>();
        var rooms = new Dictionary<int, float>();
        var night = new Dictionary<int, float>();
        // One world an hour, disposed at the end of its pass, so only plain numbers are carried
        // out of the loop and compared afterwards.
        foreach (var h in new[] { 6, 12, 18, 22 })
        {
            using var f = At(h);
            var all = f.World.FindObjectsOfType<StreetLamp>();
            Assert.Equal(5, all.Count);
            // A lamp counts only when its own state and the light it holds agree.
            lamps[h] = all.Count(l => l.IsOn && l.lamp!.IsLit);
            ambient[h] = Brightness(f.World.Sky.AmbientColor);
            sun[h] = Brightness(f.World.Sky.SunColor) * f.World.Sky.SunIntensity;
            // First throws when no room has the id 0, so a missing room fails the test instead of
            // reading as dark.
            rooms[h] = f.World.FindObjectsOfType<LightingRoom>().Where(r => r.roomID == 0).Select(r => r.mlight!.Intensity).First();
            night[h] = f.World.Sky.Night;
            // 0.05 of an hour is three shop minutes, which leaves the clock room to move on during
            // the steps in At.
            Assert.Equal(h, f.World.Sky.Hour, 0.05f);
        }
        Assert.Equal(0, lamps[12]);
        // Still dark at 18:00 and all lit at 22:00: the lamps switch on somewhere between the two.
        Assert.Equal(0, lamps[18]);
        Assert.Equal(5, lamps[22]);
        Assert.True(ambient[22] < ambient[12] / 3, $"night ambient {ambient[22]} against noon {ambient[12]}");
        Assert.True(sun[22] < sun[12] / 3);
        // Inside, the lamps carry the shop at night, so it stays readable.
        Assert.True(rooms[22] > rooms[12]);
        Assert.Equal(1f, night[22]);
        Assert.Equal(0f, night[12]);
    }

    [Fact]
    public void The_sun_turns_with_the_clock_from_the_east_at_dawn_to_overhead_at_noon()
    {
        using var f = At(12);
        var noon = f.World.Sky.SunDirection;
        // The direction is the way the light travels, so a Y near -1 is light falling straight
        // down.
        Assert.True(noon.Y < -0.8f, $"noon light {noon}");
        f.Scene.Clock.SetTimeOfDay(8, 0);
        f.Step(2);
        var morning = f.World.Sky.SunDirection;
        // A lower sun shines less steeply, which makes Y larger (less negative) than at noon.
        Assert.True(morning.Y > noon.Y);
        Assert.True(MathF.Abs(morning.X) > 0.3f, $"morning light {morning}");
        // The lights count minutes from midnight: 08:00 is 480.
        Assert.Equal(8 * 60, f.Scene.Lights.TimeOfDay, 0.5f);
    }

    [Fact]
    public void Without_a_clock_the_light_runs_its_own_cycle_of_1440_real_seconds()
    {
        using var f = At(12);
        var lm = f.Scene.Lights;
        lm.clock = null;
        // Starting from 0 makes the value read below equal to the time that has passed since the
        // clock was taken away.
        lm.TimeOfDay = 0;
        f.Seconds(60);
        Assert.Equal(60, lm.TimeOfDay, 0.1f); // one light-minute a real second
    }

    [Fact]
    public void The_lamp_colours_go_to_the_street_lamps_only_and_the_rooms_keep_their_own()
    {
        using var f = At(12);
        // The shop is expanded and stepped before the lights are collected, so there are rooms to
        // compare; the check that they are enabled keeps switched-off lights from passing the
        // test.
        f.ShopData.ExpandedLevel = 3;
        f.Step(2);
        var lm = f.Scene.Lights;
        var street = f.World.FindObjectsOfType<StreetLamp>().Select(l => l.lamp!).ToList();
        var rooms = f.World.FindObjectsOfType<LightingRoom>().Select(r => r.mlight!).ToList();
        Assert.NotEmpty(street);
        Assert.NotEmpty(rooms);
        Assert.All(rooms, r => Assert.True(r.IsActiveAndEnabled));
        // ToList reads the colours now. A lazy query would read them after the clock has moved and
        // compare them with themselves.
        var own = rooms.Select(r => r.Color).ToList();
        // The f matters: 12 / 24 in whole numbers would be 0, the colour of midnight, instead of
        // 0.5.
        var noon = DayCycleInstaller.Lamps().DirectionalColour.Evaluate(12 / 24f);
        var warm = DayCycleInstaller.Lamps().DirectionalColour.Evaluate(22 / 24f);
        // Were the two colours equal, the checks below could not tell a lamp that changed from one
        // that did not.
        Assert.NotEqual(noon, warm);
        Assert.All(street, l => Assert.Equal(noon, l.Color));

        f.Scene.Clock.SetTimeOfDay(22, 0);
        f.Step(3);
        // The manager goes over the room lights too, and leaves them as they were.
        Assert.All(rooms, r => Assert.Contains(r, lm.SpotLights));
        Assert.All(street, l => Assert.Equal(warm, l.Color));
        Assert.Equal(own, rooms.Select(r => r.Color).ToList());
        Assert.All(rooms, r => Assert.NotEqual(warm, r.Color));
    }

    /// <summary>
    /// The four pairings of shadows and tag: the result follows the shadows column alone.
    /// </summary>
    [Theory]
    // casts shadows, tag, gets the lamp colour
    [InlineData(true, "Untagged", true)]
    [InlineData(true, "Lamp", true)]
    [InlineData(false, "Lamp", false)]
    [InlineData(false, "Untagged", false)]
    public void The_lamp_colour_goes_to_every_light_that_casts_shadows_whatever_its_tag(bool shadows, string tag, bool coloured)
    {
        using var f = At(22);
        var lm = f.Scene.Lights;
        var o = new SceneObject("Extra light", world: f.World) { Tag = tag };
        var light = o.AddComponent<Light>();
        light.CastsShadows = shadows;
        // Black marks a light nobody has coloured, so it must still be there when the manager
        // leaves the light alone.
        light.Color = Color.Black;
        lm.SpotLights.Add(light);
        f.Step();
        // Evaluated at the time the manager holds after the step, not at 22:00 exactly, because
        // the colours are compared without a tolerance. 1440 is the minutes in a day.
        var warm = DayCycleInstaller.Lamps().DirectionalColour.Evaluate(lm.TimeOfDay / 1440f);
        Assert.Equal(coloured ? warm : Color.Black, light.Color);
    }

    [Fact]
    public void The_room_light_curve_joins_its_keys_and_wraps_at_midnight()
    {
        // From 06:00 to 18:00 the value climbs from 1 to 3, so noon, half way, gives 2. Hour 30
        // wraps to 30 - 24 = 6 and gives the first key's 1.
        var c = new LightCurve().Key(6, 1f).Key(18, 3f);
        Assert.Equal(2f, c.Evaluate(12), 0.001f);
        Assert.Equal(2f, c.Evaluate(0), 0.001f); // half way from 18:00 back round to 06:00
        Assert.Equal(3f, c.Evaluate(18), 0.001f);
        Assert.Equal(1f, c.Evaluate(30), 0.001f);
    }
}
