/*
 * Checks the static helpers of Utils and DrelBackend: money text, parsing, preferences, volumes
 * and scene loading. The helpers are not handed a world, yet their effects are looked for in W, so
 * the TestWorld has to exist before they are called. xUnit makes a new instance of the class for
 * each case, which gives it a fresh world with its own log, preferences and scenes. Faulty input
 * is judged by the value returned, by what is stored and by the log.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Engine;
using Quendari.Enum;

namespace Drel.Tests.Data.Config;

public sealed class BackendTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    /// <summary>
    /// 1234.567 becomes 1234.57: the text is rounded, not cut off, and has no thousands separator.
    /// </summary>
    [Theory]
    [InlineData(3f, "3.00")]
    [InlineData(0.5f, "0.50")]
    [InlineData(1234.567f, "1234.57")]
    [InlineData(-2.5f, "-2.50")]
    [InlineData(0f, "0.00")]
    public void Money_text_has_two_decimals_and_a_point(float value, string text) =>
        Assert.Equal(text, Utils.ConvertToStr(value));

    /// <summary>
    /// Reading stops at the end of the first run, so a12b34 gives 12 and not 1234. Text without
    /// digits gives 0, and a run too long for an int stops at the largest int.
    /// </summary>
    [Theory]
    [InlineData("a12b34", 12)]
    [InlineData("no digits", 0)]
    [InlineData("", 0)]
    [InlineData("007", 7)]
    [InlineData("x 3 boxes", 3)]
    [InlineData("99999999999999", int.MaxValue)] // a huge typed quantity does not wrap around
    public void The_first_run_of_digits_is_read_as_a_number(string text, int number) =>
        Assert.Equal(number, DrelBackend.ExtractNumberFromString(text));

    [Fact]
    public void A_bracketed_triple_reads_as_a_vector()
    {
        Assert.Equal(new Vector3(1.5f, -2f, 3f), DrelBackend.StringToVector3("(1.5, -2, 3)"));
        Assert.DoesNotContain(W.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The expected messages lack the brackets, so these are stripped before the text is split. A
    /// wrong count of parts and a part that is no number end alike, in a zero vector and an error
    /// line.
    /// </summary>
    [Theory]
    [InlineData("(1, 2)", "Invalid Vector3 string: 1, 2")]
    [InlineData("(1, 2, 3, 4)", "Invalid Vector3 string: 1, 2, 3, 4")]
    [InlineData("(a, b, c)", "Invalid Vector3 string: a, b, c")]
    public void A_bad_vector_text_logs_the_cleaned_text_and_gives_zero(string text, string error)
    {
        Assert.Equal(Vector3.Zero, DrelBackend.StringToVector3(text));
        Assert.True(W.Log.Contains(error, LogLevel.Error));
    }

    [Fact]
    public void SetX_SetY_SetZ_and_SetAlpha_replace_one_component()
    {
        var v = new Vector3(1, 2, 3);
        // Vector3 is a value type, so v stays (1, 2, 3) through the three calls and a 9 in the
        // wrong place would show.
        Assert.Equal((new Vector3(9, 2, 3), new Vector3(1, 9, 3), new Vector3(1, 2, 9)), (Utils.SetX(v, 9), Utils.SetY(v, 9), Utils.SetZ(v, 9)));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), Utils.SetAlpha(new Color(0.1f, 0.2f, 0.3f, 1f), 0.5f));
    }

    [Fact]
    public void Preferences_are_saved_by_kind_and_bad_numbers_are_refused()
    {
        // Values are handed over as text and the kind decides how they are stored. C# does not
        // check the cast of 7 to DataType, so such a value can reach SaveData and must leave no
        // key behind.
        DrelBackend.SaveData("name", "Corner Shop", DataType.stringV);
        DrelBackend.SaveData("look", "0.75", DataType.floatV);
        DrelBackend.SaveData("count", "12", DataType.IntV);
        DrelBackend.SaveData("bad", "lots", DataType.floatV);
        DrelBackend.SaveData("other", "1", (DataType)7);

        Assert.Equal("Corner Shop", DrelBackend.GetValueFromString("name"));
        Assert.Equal(0.75f, DrelBackend.GetValueFromFloat("look"));
        Assert.Equal(12, W.Prefs.GetInt("count"));
        Assert.False(W.Prefs.HasKey("bad"));
        Assert.False(W.Prefs.HasKey("other"));
        Assert.True(W.Log.Contains("Preference 'bad' not saved", LogLevel.Error));
        Assert.Equal("", DrelBackend.GetValueFromString("unset"));
        Assert.Equal(0f, DrelBackend.GetValueFromFloat("unset"));
    }

    [Theory]
    [InlineData(VolumeMode.music, "DrelMusic")]
    [InlineData(VolumeMode.sound, "DrelSound")]
    [InlineData(VolumeMode.effect, "DrelEffect")]
    public void Volumes_live_under_their_keys(VolumeMode mode, string key)
    {
        Assert.Equal(0f, DrelBackend.GetVolume(mode));
        DrelBackend.SetVolume(1f, mode);
        // Read once straight from the preferences and once through GetVolume, so a wrong key used
        // by both setter and getter would still be noticed.
        Assert.Equal(1f, W.Prefs.GetFloat(key));
        Assert.Equal(1f, DrelBackend.GetVolume(mode));
    }

    [Fact]
    public void An_unknown_volume_mode_reads_zero_and_stores_nothing()
    {
        DrelBackend.SetVolume(1f, (VolumeMode)9);
        Assert.Equal(0f, DrelBackend.GetVolume((VolumeMode)9));
        // The three real keys are checked because an unknown mode must not fall through to one of
        // them.
        Assert.False(W.Prefs.HasKey("DrelMusic") || W.Prefs.HasKey("DrelSound") || W.Prefs.HasKey("DrelEffect"));
    }

    /// <summary>
    /// Build indices follow the order of registration: splash is 0, menu 1 and shop 2. The scene
    /// cases below count on this.
    /// </summary>
    void ThreeScenes()
    {
        W.Scenes.Register("splash", _ => { });
        W.Scenes.Register("menu", _ => { });
        W.Scenes.Register("shop", _ => { });
    }

    /// <summary>
    /// The relative modes are given 99, which is no valid index, so they fail if they use the
    /// value. From scene 1, next gives 2 and back gives 0.
    /// </summary>
    [Theory]
    [InlineData(SceneLoadMode.target, 1, 2, 1)] // the target whatever the active scene
    [InlineData(SceneLoadMode.target, 0, 2, 0)]
    [InlineData(SceneLoadMode.next, 99, 1, 2)]
    [InlineData(SceneLoadMode.back, 99, 1, 0)]
    [InlineData(SceneLoadMode.refesh, 99, 1, 1)]
    public void Scenes_load_relative_to_the_active_one(SceneLoadMode mode, int value, int active, int expected)
    {
        ThreeScenes();
        W.Scenes.LoadNow(active);
        new SceneObject("marker");

        DrelBackend.LoadSceneMode(mode, value);
        // The load is only asked for above; the step lets it take place before the asserts.
        W.Step(0.02f);

        Assert.Equal(expected, W.Scenes.ActiveScene.BuildIndex);
        Assert.Null(W.Find("marker")); // the old scene was replaced, also on a reload
    }

    /// <summary>
    /// Next from 2 asks for index 3, back from 0 asks for -1, and target asks for 5, while only 0
    /// to 2 exist. The active scene must stay as it was.
    /// </summary>
    [Theory]
    [InlineData(SceneLoadMode.next, 0, 2)]
    [InlineData(SceneLoadMode.back, 0, 0)]
    [InlineData(SceneLoadMode.target, 5, 0)]
    public void A_scene_outside_the_build_list_is_logged_not_thrown(SceneLoadMode mode, int value, int active)
    {
        ThreeScenes();
        W.Scenes.LoadNow(active);

        DrelBackend.LoadSceneMode(mode, value);
        W.Step(0.02f);

        Assert.Equal(active, W.Scenes.ActiveScene.BuildIndex);
        Assert.True(W.Log.Contains("Cannot load scene: build index", LogLevel.Error));
    }
}
