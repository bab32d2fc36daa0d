using System.Globalization;
using System.Numerics;
using System.Text;

namespace Drel.Engine;

/// <summary>
/// Recorded input sessions: a UTF-8 text file, one line per frame, so a session can be
/// replayed exactly (bug reports, demo runs). Layout:
/// <code>
/// DRELINPUT 1
/// F dt h v rx ry depth px py buttons scroll present held pressed text [name=value ...]
/// END frameCount hash
/// </code>
/// Floats are invariant round-trip text; buttons holds the held buttons in its low three bits and
/// the buttons clicked within the frame in the next three; held/pressed are comma-separated key numbers or '-' (a key pressed twice within the frame is listed twice);
/// text is percent-escaped or '-'; extra axes follow as escaped name=value. The hash (FNV-1a 64
/// over the frame lines) tells a damaged file from a good one.
/// </summary>
public static class InputRecordingFormat
{
    public const string Magic = "DRELINPUT";
    public const int Version = 1;

    internal const ulong FnvOffset = 14695981039346656037UL;
    internal const ulong FnvPrime = 1099511628211UL;

    internal static ulong Hash(ulong h, string line)
    {
        foreach (var b in Encoding.UTF8.GetBytes(line)) { h ^= b; h *= FnvPrime; }
        h ^= (byte)'\n'; h *= FnvPrime;
        return h;
    }

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public static string FormatFrame(InputFrame f)
    {
        var sb = new StringBuilder("F ");
        sb.Append(F(f.DeltaTime));
        foreach (var a in InputFrame.StandardAxes) sb.Append(' ').Append(F(f.GetAxis(a)));
        sb.Append(' ').Append(F(f.PointerPosition.X)).Append(' ').Append(F(f.PointerPosition.Y));
        sb.Append(' ').Append(((int)f.Buttons | ((int)f.ButtonsPressed << 3)).ToString(CultureInfo.InvariantCulture));
        sb.Append(' ').Append(F(f.ScrollDelta));
        sb.Append(' ').Append(f.PointerPresent ? '1' : '0');
        sb.Append(' ').Append(Keys(f.KeysHeld));
        sb.Append(' ').Append(Presses(f));
        sb.Append(' ').Append(f.Text.Length == 0 ? "-" : Escape(f.Text));
        foreach (var (name, v) in f.Axes.OrderBy(a => a.Key, StringComparer.Ordinal))
            if (Array.IndexOf(InputFrame.StandardAxes, name) < 0)
                sb.Append(' ').Append(Escape(name)).Append('=').Append(F(v));
        return sb.ToString();
    }

    static string Keys(HashSet<Key> keys) =>
        keys.Count == 0 ? "-" : string.Join(",", keys.Select(k => (int)k).Order().Select(k => k.ToString(CultureInfo.InvariantCulture)));

    // Each key pressed within the frame, repeated once per press; older readers take the repeats as one.
    static string Presses(InputFrame f)
    {
        if (f.KeysPressed.Count == 0) return "-";
        var parts = new List<string>();
        foreach (var k in f.KeysPressed.Select(k => (int)k).Order())
            for (var n = f.PressCount((Key)k); n > 0; n--) parts.Add(k.ToString(CultureInfo.InvariantCulture));
        return string.Join(",", parts);
    }

    /// <summary>Percent-escapes anything that would break the line: spaces, '%', '=', '-', controls, non-ASCII.</summary>
    static string Escape(string s)
    {
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(s))
        {
            if (b > 32 && b < 127 && b != '%' && b != '=' && b != '-') sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    static string Unescape(string s, int line)
    {
        var bytes = new List<byte>();
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != '%') { bytes.Add((byte)s[i]); continue; }
            if (i + 2 >= s.Length || !byte.TryParse(s.AsSpan(i + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b))
                throw new InputReplayException($"bad escape in text", line);
            bytes.Add(b);
            i += 2;
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    static float ParseFloat(string s, int line, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new InputReplayException($"bad {what} '{s}'", line);
        return v;
    }

    static void ParseKeys(string s, int line, Action<Key> add)
    {
        if (s == "-") return;
        foreach (var part in s.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var k) || !Enum.IsDefined((Key)k) || k == 0)
                throw new InputReplayException($"unknown key '{part}'", line);
            add((Key)k);
        }
    }

    public static InputFrame ParseFrame(string text, int line)
    {
        var t = text.Split(' ');
        if (t.Length < 15 || t[0] != "F") throw new InputReplayException("not a frame line", line);
        var f = new InputFrame { DeltaTime = ParseFloat(t[1], line, "frame time") };
        for (var i = 0; i < InputFrame.StandardAxes.Length; i++)
        {
            var v = ParseFloat(t[2 + i], line, "axis");
            if (v != 0) f.SetAxis(InputFrame.StandardAxes[i], v);
        }
        f.PointerPosition = new Vector2(ParseFloat(t[7], line, "pointer x"), ParseFloat(t[8], line, "pointer y"));
        if (!int.TryParse(t[9], NumberStyles.None, CultureInfo.InvariantCulture, out var buttons) || buttons > 63)
            throw new InputReplayException($"bad buttons '{t[9]}'", line);
        f.Buttons = (PointerButtons)(buttons & 7);
        f.ButtonsPressed = (PointerButtons)(buttons >> 3);
        f.ScrollDelta = ParseFloat(t[10], line, "scroll");
        f.PointerPresent = t[11] switch
        {
            "1" => true,
            "0" => false,
            _ => throw new InputReplayException($"bad pointer flag '{t[11]}'", line),
        };
        ParseKeys(t[12], line, k => f.KeysHeld.Add(k));
        ParseKeys(t[13], line, f.AddPress);
        f.Text = t[14] == "-" ? "" : Unescape(t[14], line);
        for (var i = 15; i < t.Length; i++)
        {
            var eq = t[i].IndexOf('=');
            if (eq <= 0) throw new InputReplayException($"bad axis '{t[i]}'", line);
            f.SetAxis(Unescape(t[i][..eq], line), ParseFloat(t[i][(eq + 1)..], line, "axis"));
        }
        return f;
    }
}

/// <summary>A recorded session could not be read; the message says where and why.</summary>
public sealed class InputReplayException : Exception
{
    public InputReplayException(string message, int line = 0)
        : base(line > 0 ? $"Input recording is damaged at line {line}: {message}" : $"Input recording is damaged: {message}") => Line = line;

    InputReplayException(string fullMessage, Exception inner) : base(fullMessage, inner) { }

    internal static InputReplayException Unreadable(string path, Exception inner) =>
        new($"Input recording '{path}' could not be read: {inner.Message}", inner);

    public int Line { get; }
}

/// <summary>Writes each frame the input system sees; dispose to finish the file.</summary>
public sealed class InputRecorder : IDisposable
{
    readonly TextWriter writer;
    ulong hash = InputRecordingFormat.FnvOffset;
    bool finished;

    public InputRecorder(string path) : this(new StreamWriter(path, false, new UTF8Encoding(false))) { }

    public InputRecorder(TextWriter writer)
    {
        this.writer = writer;
        Guard(() => writer.Write(InputRecordingFormat.Magic + " " + InputRecordingFormat.Version.ToString(CultureInfo.InvariantCulture) + "\n"));
    }

    public int FrameCount { get; private set; }

    /// <summary>Why the recording could not be written (a full disk, a file that takes no writes); null while it goes well. Recording stops at the first failure.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised once, at the first write that fails, with the reason.</summary>
    public event Action<string>? Failed;

    public void Write(InputFrame frame)
    {
        if (finished) throw new InvalidOperationException("Recording already finished");
        if (Error != null) return;
        var line = InputRecordingFormat.FormatFrame(frame);
        hash = InputRecordingFormat.Hash(hash, line);
        FrameCount++;
        // Keep most of a session on disk if the game dies; a cut-off file can still be replayed.
        var flush = FrameCount % 60 == 0;
        Guard(() =>
        {
            writer.Write(line);
            writer.Write('\n');
            if (flush) writer.Flush();
        });
    }

    /// <summary>Writes the end marker; the file is complete only after this.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        if (Error != null) return;
        Guard(() =>
        {
            writer.Write($"END {FrameCount.ToString(CultureInfo.InvariantCulture)} {hash:x16}\n");
            writer.Flush();
        });
    }

    public void Dispose()
    {
        Finish();
        // The last buffered bytes go out here; a file that takes no writes fails here too. The
        // file is closed either way.
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (Error == null)
            {
                Error = e.Message.ReplaceLineEndings(" ");
                Failed?.Invoke(Error);
            }
        }
    }

    // A recording that cannot be written ends the recording, never the game.
    void Guard(Action write)
    {
        if (Error != null) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            Error = e.Message.ReplaceLineEndings(" ");
            Failed?.Invoke(Error);
        }
    }
}

/// <summary>Plays a recorded session back frame by frame; after the last frame nothing is held.</summary>
public sealed class InputReplay : IInputSource
{
    readonly List<InputFrame> frames;
    int position;

    public InputReplay(IReadOnlyList<InputFrame> frames) => this.frames = frames.Select(f => f.Clone()).ToList();

    public IReadOnlyList<InputFrame> Frames => frames;
    public int Position => position;
    public bool IsFinished => position >= frames.Count;

    /// <summary>Recorded time of the next frame, to step the world at the same pace (1/60 when finished).</summary>
    public float NextDeltaTime => IsFinished ? 1f / 60f : frames[position].DeltaTime;

    public event Action? Finished;

    void IInputSource.Fill(InputFrame frame, InputSystem system)
    {
        if (IsFinished) return;
        frames[position++].CopyTo(frame);
        if (IsFinished) Finished?.Invoke();
    }

    /// <param name="acceptCutOff">Also play a recording that ends without its end marker (the game
    /// stopped while recording), up to its last complete frame.</param>
    public static InputReplay Load(string path, bool acceptCutOff = false)
    {
        string text;
        if (RegularFile.Problem(path) is { } what) throw new InputReplayException($"'{path}' is {what}, not a recording");
        try { text = File.ReadAllText(path, new UTF8Encoding(false, true)); }
        catch (DecoderFallbackException) { throw new InputReplayException("not UTF-8 text"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw InputReplayException.Unreadable(path, e); }
        return Parse(text, acceptCutOff);
    }

    /// <summary>Reads a whole recording; throws <see cref="InputReplayException"/> if any part is damaged.</summary>
    public static InputReplay Parse(string text, bool acceptCutOff = false)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || !lines[0].StartsWith(InputRecordingFormat.Magic + " ", StringComparison.Ordinal))
            throw new InputReplayException("not an input recording (missing header)", 1);
        if (!int.TryParse(lines[0].AsSpan(InputRecordingFormat.Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var version))
            throw new InputReplayException("bad header", 1);
        if (version != InputRecordingFormat.Version)
            throw new InputReplayException($"version {version} is not supported (this build reads {InputRecordingFormat.Version})", 1);

        var frames = new List<InputFrame>();
        var hash = InputRecordingFormat.FnvOffset;
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var lineNo = i + 1;
            if (line.StartsWith("END", StringComparison.Ordinal))
            {
                var p = line.Split(' ');
                if (p.Length != 3 || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
                    || !ulong.TryParse(p[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var expected))
                    throw new InputReplayException("bad end marker", lineNo);
                if (count != frames.Count)
                    throw new InputReplayException($"end marker says {count} frames but {frames.Count} were read", lineNo);
                if (expected != hash)
                    throw new InputReplayException("checksum does not match the frames (file was altered)", lineNo);
                for (var j = i + 1; j < lines.Length; j++)
                    if (lines[j].Trim().Length > 0) throw new InputReplayException("data after the end marker", j + 1);
                return new InputReplay(frames);
            }
            if (line.Length == 0 && i == lines.Length - 1) break;
            // The last line of a cut-off file may be half written.
            if (acceptCutOff && i == lines.Length - 1) { try { frames.Add(InputRecordingFormat.ParseFrame(line, lineNo)); } catch (InputReplayException) { } break; }
            frames.Add(InputRecordingFormat.ParseFrame(line, lineNo));
            hash = InputRecordingFormat.Hash(hash, line);
        }
        if (acceptCutOff) return new InputReplay(frames);
        throw new InputReplayException($"recording is cut off after {frames.Count} frames (no end marker)");
    }
}
