/*
 * Records a scripted session to a text file, loads it again and checks that the replay gives the
 * game equal frames, or that a spoilt file is refused with a telling message. RecordSession steps
 * a world with an InputRecorder attached and returns the frames the game saw; the tests then read
 * the same Path through InputReplay, untouched or after editing its text. The recorder is detached
 * and disposed before the file is read. Loading insists on the end marker unless acceptCutOff is
 * passed.
 */
using System.Numerics;
using System.Text;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Input;

public sealed class InputRecordingTests : IDisposable
{
    readonly TestWorld tw = new();
    public void Dispose() => tw.Dispose();

    /// <summary>
    /// The property hides the Path class inside this type, which is why the class is written out in
    /// full here.
    /// </summary>
    string Path => System.IO.Path.Combine(tw.DataPath, "session.drelinput");

    /// <summary>Plays a varied session into a recorder; returns the frames the game saw.</summary>
    List<InputFrame> RecordSession()
    {
        var w = tw.World;
        var s = w.UseScriptedInput();
        // Most frames carry only the standard axes; a few carry an extra named one.
        s.SetAxis("Horizontal", 0.3f)
            .PressKey(Key.W, 3).HoldAxis("Joystick 2 X", -0.125f, 2).Type("5 %=-x é").Scroll(-1.5f).Tap(640.25f, 360.5f).Click(12, 34)
            .Then(f => { f.KeysPressed.Add(Key.Backspace); f.PointerPresent = false; f.Buttons = PointerButtons.Secondary | PointerButtons.Middle; })
            .Drag(new Vector2(10, 10), new Vector2(300, 200), 3);
        var seen = new List<InputFrame>();
        using (var rec = new InputRecorder(Path))
        {
            w.Input.Recorder = rec;
            // The three step lengths take turns, so the recording holds uneven frame times and not
            // one constant.
            float[] dts = [1f / 60f, 1f / 30f, 0.0123456f];
            for (var i = 0; i < 20; i++)
            {
                w.Step(dts[i % dts.Length]);
                // A clone keeps this frame's values whatever the next step does to Current.
                seen.Add(w.Input.Current.Clone());
            }
            w.Input.Recorder = null;
        }
        return seen;
    }

    [Fact]
    public void A_replayed_session_gives_the_game_the_same_frames_at_the_same_pace()
    {
        var recorded = RecordSession();
        var replay = InputReplay.Load(Path);
        Assert.Equal(recorded.Count, replay.Frames.Count);

        // A second world with its own folder, so no key, button or axis state of the recording
        // world can help the replay along.
        using var other = new TestWorld();
        other.World.Input.Source = replay;
        var finished = 0;
        replay.Finished += () => finished++;
        var replayed = new List<InputFrame>();
        while (!replay.IsFinished)
        {
            // NextDeltaTime belongs to the frame about to be played, so it is read before the step
            // that uses that frame up.
            other.World.Step(replay.NextDeltaTime);
            replayed.Add(other.World.Input.Current.Clone());
        }
        Assert.Equal(1, finished);
        for (var i = 0; i < recorded.Count; i++)
            Assert.True(recorded[i].SameAs(replayed[i]), $"frame {i}: {recorded[i]} vs {replayed[i]}");
        // These three guard the session itself: it must hold text with spaces, symbols and a
        // non-ASCII letter, and an axis that is present in some frames and absent in others.
        // Without them the comparison above could pass on dull input.
        Assert.Contains(recorded, f => f.Text == "5 %=-x é");
        Assert.Contains(recorded, f => f.Axes.ContainsKey("Joystick 2 X"));
        Assert.Contains(recorded, f => !f.Axes.ContainsKey("Joystick 2 X"));

        other.World.Step(1f / 60f); // past the end nothing is held
        Assert.False(other.World.Input.GetMouseButton(0));
    }

    /// <summary>
    /// Each row holds a label, an edit of the whole text and a part of the expected message. Lines
    /// count from 1 with the header first, so the frame removed at index 2 is the second one. The
    /// mid-line cut expects an empty part, which any message contains, so there only the common
    /// prefix is tested.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Damage => new()
    {
        { "cut off", t => t[..t.LastIndexOf("END", StringComparison.Ordinal)], "cut off" },
        { "cut mid-line", t => t[..(t.Length / 2)], "" },
        { "edited value", t => t.Replace("0.3 ", "0.9 "), "checksum" },
        { "frame removed", t => string.Join('\n', t.Split('\n').Where((_, i) => i != 2)), "end marker says" },
        { "not a recording", _ => "hello\n", "missing header" },
        { "newer version", t => t.Replace("DRELINPUT 1", "DRELINPUT 7"), "version 7" },
        { "garbage number", t => ReplaceLine(t, 3, l => l.Replace(l.Split(' ')[7], "12abc")), "line 3" },
        { "unknown key", t => ReplaceLine(t, 2, l => { var p = l.Split(' '); p[12] = "999"; return string.Join(' ', p); }), "unknown key" },
        { "data after end", t => t + "F 1 2 3\n", "after the end" },
        { "empty file", _ => "", "missing header" },
    };

    /// <summary>
    /// Takes a line number counted from 1, as the error messages do, and leaves the other lines as
    /// they were.
    /// </summary>
    static string ReplaceLine(string text, int lineNo, Func<string, string> edit)
    {
        var lines = text.Split('\n');
        lines[lineNo - 1] = edit(lines[lineNo - 1]);
        return string.Join('\n', lines);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_recording_is_refused_with_a_clear_message(string what, Func<string, string> damage, string expected)
    {
        RecordSession();
        File.WriteAllText(Path, damage(File.ReadAllText(Path)));
        var e = Assert.Throws<InputReplayException>(() => InputReplay.Load(Path));
        Assert.StartsWith("Input recording is damaged", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_session_cut_off_by_a_crash_plays_up_to_its_last_whole_frame_when_asked()
    {
        var recorded = RecordSession();
        var text = File.ReadAllText(Path);
        var lines = text.Split('\n');
        // Header, ten whole frames and half of the eleventh.
        File.WriteAllText(Path, string.Join('\n', lines.Take(11)) + "\n" + lines[11][..7]);
        // The same file fails the strict load first, which shows that accepting a cut is the
        // caller's choice.
        Assert.Throws<InputReplayException>(() => InputReplay.Load(Path));
        var replay = InputReplay.Load(Path, acceptCutOff: true);
        // Take(11) keeps the header and ten frames; the seven characters of the eleventh are
        // dropped, so the last frame is index 9.
        Assert.Equal(10, replay.Frames.Count);
        Assert.True(replay.Frames[9].SameAs(recorded[9]));
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        var e = Assert.Throws<InputReplayException>(() => InputReplay.Load(Path + ".none"));
        Assert.Contains("session.drelinput.none", e.Message);
    }

    [Fact]
    public void Bytes_that_are_not_text_are_refused()
    {
        // The byte 0xFF cannot occur in UTF-8. No session is recorded first, so the data folder
        // must exist as soon as the TestWorld is built.
        File.WriteAllBytes(Path, [0x44, 0x52, 0xFF, 0xFE, 0x00, 0x9C]);
        var e = Assert.Throws<InputReplayException>(() => InputReplay.Load(Path));
        Assert.Contains("not UTF-8", e.Message);
    }

    [Fact]
    public void Quick_repeated_presses_replay_as_many_presses_and_an_older_line_as_one()
    {
        var w = tw.World;
        w.UseScriptedInput().PressKeyWithinFrame(Key.Digit1, 2).Wait().PressKey(Key.Digit1);
        using (var rec = new InputRecorder(Path))
        {
            w.Input.Recorder = rec;
            for (var i = 0; i < 4; i++) w.Step(1f / 60f);
            w.Input.Recorder = null;
        }
        var text = File.ReadAllText(Path);
        // A key pressed twice within one frame is written twice in that frame's key list.
        Assert.Contains(" 41,41 ", text);

        using var other = new TestWorld();
        var replay = InputReplay.Load(Path);
        other.World.Input.Source = replay;
        var counts = new List<int>();
        while (!replay.IsFinished)
        {
            other.World.Step(replay.NextDeltaTime);
            counts.Add(other.World.Input.GetKeyDownCount(Key.Digit1));
        }
        // One entry per step: two presses in a frame, the wait, a single press, then the frame
        // after it.
        Assert.Equal([2, 0, 1, 0], counts);

        // A line written before repeats were kept lists the key once: one press.
        var line = InputRecordingFormat.FormatFrame(replay.Frames[0]).Replace(" 41,41 ", " 41 ", StringComparison.Ordinal);
        Assert.Equal(1, InputRecordingFormat.ParseFrame(line, 2).PressCount(Key.Digit1));
    }
}
