/*
 * Damages a JSON document or a compressed file in one named way, with every random choice drawn
 * from the caller's Random, so the same input, kind and generator state give the same damage.
 * MutateJson first has Values list the byte range of every value in the text, then for most kinds
 * Pick chooses one range and Replace splices new text over it. A kind that finds nothing suitable
 * either falls back to another kind or returns the input as it was. MutateZlib works on the
 * compressed bytes without looking inside them. Input arrays are copied or rebuilt, never written
 * to.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Drel.SaveTool;

/// <summary>Seeded damage to a JSON text and to its compressed bytes, one kind at a time.</summary>
public static class Mutator
{
    /// <summary>
    /// Each name must match a case in MutateJson, which throws ArgumentException for others. The
    /// array has to stay above PrefsKinds: static initializers run in textual order, and PrefsKinds
    /// filters this one.
    /// </summary>
    public static readonly string[] JsonKinds =
    [
        "bit flips", "truncation", "wrong type", "null", "huge number", "negative number", "non-finite number",
        "fraction for a whole number", "wrapped enum", "lone surrogate", "deep nesting", "duplicate key", "unknown key",
        "bad UTF-8", "not an object", "beyond play", "many entries",
    ];

    /// <summary>The kinds for a preferences file: the JSON kinds, plus a slider's value off the slider.</summary>
    public static readonly string[] PrefsKinds = [.. JsonKinds.Where(k => k != "many entries"), "slider off range"];

    /// <summary>Saved numbers that play holds within bounds (prices, the tutorial step, the day, ...).</summary>
    static readonly HashSet<string> PlayKeys =
    [
        "currentPrice", "price", "priceItem", "tutorialIndex", "passedDay", "level", "energy", "cash", "expandedLevel", "time",
        "curRewardIdx", "onlineTime", "PriceTotal", "revenue", "boxCounter", "shelfCounter", "exp", "minItemWillBuy", "customerAmount",
    ];

    /// <summary>Saved lists that play keeps short (customers, gift states, a basket).</summary>
    static readonly HashSet<string> ListKeys = ["nPCDatas", "OnlineRewardStateData", "Items"];

    /// <summary>The preferences the 0 to 1 sliders keep.</summary>
    public static readonly string[] SliderKeys = ["resolution", "LookXValue", "LookYValue", "CashierLook"];

    /// <summary>
    /// Reads the name from the bytes between the key's start and the value's start: for "cash":5
    /// that slice is "cash": and the text between its first two quotes is cash. Escapes in a name
    /// are not decoded.
    /// </summary>
    static string KeyOf(byte[] json, Span s)
    {
        // Array elements and the root have no key, so they match no name in the key sets.
        if (s.KeyStart < 0) return "";
        var text = Encoding.UTF8.GetString(json, s.KeyStart, s.Start - s.KeyStart);
        var a = text.IndexOf('"');
        var b = a >= 0 ? text.IndexOf('"', a + 1) : -1;
        return b > a ? text[(a + 1)..b] : "";
    }

    /// <summary>
    /// Each name must match a case in MutateZlib.
    /// </summary>
    public static readonly string[] ZlibKinds = ["zlib bit flips", "zlib truncation", "garbage", "empty file", "inflation bomb"];

    /// <summary>
    /// Byte offsets into the UTF-8 text, not character positions. End is exclusive, and KeyStart is
    /// the opening quote of the property name, or -1 where the value has none.
    /// </summary>
    readonly record struct Span(int Start, int End, JsonTokenType Type, int KeyStart);

    /// <summary>
    /// Lists containers as well as the values nested in them, in document order. For {"a":[1]} it
    /// gives the object 0..9, the array 5..8 with KeyStart 1, and the number 6..7 with no key.
    /// </summary>
    static List<Span> Values(byte[] json)
    {
        var list = new List<Span>();
        // The reader's default depth limit is 64; this one accepts input nested up to 256 levels
        // and throws beyond that.
        var r = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 256 });
        var key = -1;
        while (r.Read())
        {
            switch (r.TokenType)
            {
                case JsonTokenType.PropertyName:
                    key = (int)r.TokenStartIndex;
                    // Skips the reset at the foot of the loop, so the key survives until the very
                    // next token, which is its value.
                    continue;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    {
                        // The reader is a struct, so the copy can run ahead to the matching close
                        // bracket and give the container's end while r itself still steps into the
                        // contents.
                        var copy = r;
                        copy.Skip();
                        list.Add(new Span((int)r.TokenStartIndex, (int)copy.BytesConsumed, r.TokenType, key));
                        break;
                    }
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    break;
                default:
                    list.Add(new Span((int)r.TokenStartIndex, (int)r.BytesConsumed, r.TokenType, key));
                    break;
            }
            // Clears the key after every other token, so the first element of an array does not
            // inherit the array's name.
            key = -1;
        }
        return list;
    }

    /// <summary>
    /// The new text goes in unchecked, so a caller can break the document's syntax on purpose. It
    /// works on bytes because the spans are byte offsets.
    /// </summary>
    static byte[] Replace(byte[] json, Span s, string with) =>
        [.. json.AsSpan(0, s.Start), .. Encoding.UTF8.GetBytes(with), .. json.AsSpan(s.End)];

    /// <summary>
    /// Falls back to all values when none passes the filter, so the result may not be of the wanted
    /// sort; callers that depend on the sort check it again. A parsed document has at least its
    /// root, so the list is not empty.
    /// </summary>
    static Span Pick(Random rng, List<Span> values, Func<Span, bool> which)
    {
        var fit = values.Where(which).ToList();
        if (fit.Count == 0) fit = values;
        return fit[rng.Next(fit.Count)];
    }

    static bool IsNumber(Span s) => s.Type == JsonTokenType.Number;

    /// <summary>The JSON text damaged in one way of <paramref name="kind"/>.</summary>
    public static byte[] MutateJson(byte[] json, string kind, Random rng)
    {
        // Runs for every kind, even those that ignore the spans, so the input must be well-formed
        // JSON or the reader throws here.
        var values = Values(json);
        switch (kind)
        {
            case "bit flips":
                {
                    var b = (byte[])json.Clone();
                    // Between 1 and 8 flips. Two may hit the same bit and cancel out.
                    for (var i = 1 + rng.Next(8); i > 0; i--) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                    return b;
                }
            case "truncation":
                // Next stays below the length, so at least one byte is lost, and possibly all of
                // them.
                return json[..rng.Next(json.Length)];
            case "wrong type":
                {
                    string[] others = ["\"x\"", "1", "true", "[]", "{}", "[1,\"a\",null]", "{\"x\":1}", "-3.5"];
                    return Replace(json, Pick(rng, values, _ => true), others[rng.Next(others.Length)]);
                }
            case "null":
                return Replace(json, Pick(rng, values, _ => true), "null");
            case "huge number":
                {
                    // Values just past numeric limits: 2147483648 is one above the largest int,
                    // 9223372036854775808 one above the largest long, 3.5e38 is over the float
                    // range, and 1e400 over the double range.
                    string[] huge = ["1e39", "3.5e38", "1e308", "9223372036854775808", "4294967296", "2147483648", "1e400", "123456789012345678901234567890"];
                    return Replace(json, Pick(rng, values, IsNumber), huge[rng.Next(huge.Length)]);
                }
            case "negative number":
                {
                    string[] neg = ["-1", "-5", "-2147483648", "-1e39", "-0", "-100000"];
                    return Replace(json, Pick(rng, values, IsNumber), neg[rng.Next(neg.Length)]);
                }
            case "non-finite number":
                {
                    // The quoted forms keep the JSON well formed, while bare NaN and Infinity make
                    // the whole text unparsable. 1e-50 is finite but becomes zero as a float.
                    string[] nf = ["\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e-50", "NaN", "Infinity"];
                    return Replace(json, Pick(rng, values, IsNumber), nf[rng.Next(nf.Length)]);
                }
            case "fraction for a whole number":
                return Replace(json, Pick(rng, values, IsNumber), "42.9");
            case "wrapped enum":
                {
                    // 4294967297 is 2^32 + 1, so cutting it to 32 bits leaves 1, an
                    // ordinary-looking value; 4294967296 leaves 0.
                    string[] e = ["4294967297", "4294967296", "7", "-1", "1e-50", "0.5"];
                    return Replace(json, Pick(rng, values, s => s.Type is JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False), e[rng.Next(e.Length)]);
                }
            case "lone surrogate":
                {
                    string[] sur = ["\"\\ud800\"", "\"abc\\udfff\"", "\"\\ud83d x\"", "\"\\udc00\\ud800\""];
                    return Replace(json, Pick(rng, values, s => s.Type == JsonTokenType.String), sur[rng.Next(sur.Length)]);
                }
            case "deep nesting":
                {
                    // Either 70 to 109 levels, a little over the usual limit of 64, or 5000. With
                    // objects, depth 2 gives {"a":{"a":1}}.
                    var depth = rng.Next(2) == 0 ? 70 + rng.Next(40) : 5000;
                    var open = rng.Next(2) == 0 ? "[" : "{\"a\":";
                    var close = open == "[" ? "]" : "}";
                    var text = string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
                    return Replace(json, Pick(rng, values, _ => true), text);
                }
            case "duplicate key":
                {
                    var s = Pick(rng, values, v => v.KeyStart >= 0);
                    // A document without any property, such as [1], comes back unchanged.
                    if (s.KeyStart < 0) return json;
                    // The slice runs up to the value, so it already contains the colon.
                    var key = json.AsSpan(s.KeyStart, s.Start - s.KeyStart).ToArray();
                    string[] vals = ["999", "\"dup\"", "null", "[]", "true", "{}"];
                    var dup = Encoding.UTF8.GetBytes(vals[rng.Next(vals.Length)]);
                    // The same key again, before the original or after it.
                    return rng.Next(2) == 0
                        ? [.. json.AsSpan(0, s.KeyStart), .. key, .. dup, (byte)',', .. json.AsSpan(s.KeyStart)]
                        : [.. json.AsSpan(0, s.End), (byte)',', .. key, .. dup, .. json.AsSpan(s.End)];
                }
            case "unknown key":
                {
                    var s = Pick(rng, values, v => v.Type == JsonTokenType.StartObject);
                    if (s.Type != JsonTokenType.StartObject) return json;
                    // The comma is needed only when members follow: {"a":1} becomes
                    // {"zz7":1,"a":1}, while {} becomes {"zz7":1}.
                    var inner = json[s.Start + 1] == (byte)'}' ? "" : ",";
                    string[] vals = ["1", "\"x\"", "{\"y\":[1,2,{}]}", "null", "[[[]]]"];
                    var add = "\"zz" + rng.Next(1000) + "\":" + vals[rng.Next(vals.Length)] + inner;
                    return [.. json.AsSpan(0, s.Start + 1), .. Encoding.UTF8.GetBytes(add), .. json.AsSpan(s.Start + 1)];
                }
            case "bad UTF-8":
                {
                    var s = Pick(rng, values, v => v.Type == JsonTokenType.String);
                    // Spliced in as raw bytes, since encoding a string could not produce them: a
                    // lead byte without its continuation, a byte UTF-8 never uses, an encoded
                    // surrogate, and a broken four-byte sequence.
                    byte[][] bad = [[0xC3, 0x28], [0xFF], [0xED, 0xA0, 0x80], [0xF0, 0x28, 0x8C]];
                    var at = Math.Min(s.Start + 1, json.Length);
                    return [.. json.AsSpan(0, at), .. bad[rng.Next(bad.Length)], .. json.AsSpan(at)];
                }
            case "beyond play":
                {
                    // A whole, well-formed number that the game itself would never have saved.
                    string[] beyond = ["99999", "3e38", "-5", "0", "2147483647", "1e30", "-1", "3.4e38", "100", "0.001"];
                    var fit = values.Where(v => IsNumber(v) && PlayKeys.Contains(KeyOf(json, v))).ToList();
                    var staff = values.Where(v => KeyOf(json, v) == "timeToResetStaff").ToList();
                    // With both sorts present the hire is chosen one time in six; with no play
                    // number it is the only choice.
                    if (staff.Count > 0 && (fit.Count == 0 || rng.Next(6) == 0))
                    {
                        // A hire until 2100 (and the cashier on).
                        var text = Encoding.UTF8.GetString(Replace(json, staff[0], "\"01/01/2100 12:00:00\""));
                        // Switches on every hasStaff in the text, and matches only when no space
                        // follows the colon.
                        return Encoding.UTF8.GetBytes(text.Replace("\"hasStaff\":false", "\"hasStaff\":true", StringComparison.Ordinal));
                    }
                    if (fit.Count == 0) return MutateJson(json, "huge number", rng);
                    return Replace(json, fit[rng.Next(fit.Count)], beyond[rng.Next(beyond.Length)]);
                }
            case "many entries":
                {
                    // A list play keeps short, its first entry many times over.
                    var fit = values.Where(v => v.Type == JsonTokenType.StartArray && ListKeys.Contains(KeyOf(json, v))).ToList();
                    if (fit.Count == 0) return MutateJson(json, "beyond play", rng);
                    var s = fit[rng.Next(fit.Count)];
                    var inner = Encoding.UTF8.GetString(json, s.Start + 1, s.End - s.Start - 2);
                    // The first element is the value that starts right after the bracket. If there
                    // is none, the default span has End equal to Start and the entry becomes {}.
                    var first = values.FirstOrDefault(v => v.Start == s.Start + 1 && v.Type != JsonTokenType.EndArray);
                    var entry = first.End > first.Start && inner.Length > 0 ? Encoding.UTF8.GetString(json, first.Start, first.End - first.Start) : "{}";
                    // Either 20 to 39 copies or 100 to 5099; the list's other entries are dropped.
                    var n = rng.Next(2) == 0 ? 20 + rng.Next(20) : 100 + rng.Next(5000);
                    return Replace(json, s, "[" + string.Join(",", Enumerable.Repeat(entry, n)) + "]");
                }
            case "slider off range":
                {
                    var text = Encoding.UTF8.GetString(json);
                    string[] off = ["10", "1e30", "-3", "1.0001", "-0.5", "3.4e38"];
                    var key = SliderKeys[rng.Next(SliderKeys.Length)];
                    // Searches the text instead of the spans, because the number sits in a "float"
                    // member after the slider's name, not directly behind it.
                    var at = text.IndexOf("\"" + key + "\"", StringComparison.Ordinal);
                    if (at < 0) return MutateJson(json, "huge number", rng);
                    // 8 is the length of "float": with its quotes and colon, so num is where the
                    // number begins; it ends at the next brace or comma.
                    var num = text.IndexOf("\"float\":", at, StringComparison.Ordinal) + 8;
                    var end = text.IndexOfAny(['}', ','], num);
                    return Encoding.UTF8.GetBytes(text[..num] + off[rng.Next(off.Length)] + text[end..]);
                }
            case "not an object":
                {
                    string[] roots = ["[]", "null", "1", "\"text\"", "[" + Encoding.UTF8.GetString(json) + "]", "true", ""];
                    return Encoding.UTF8.GetBytes(roots[rng.Next(roots.Length)]);
                }
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Built once and then handed to every caller as the same array, so its contents must not be
    /// changed.
    /// </summary>
    static byte[]? bomb;

    /// <summary>A few hundred kilobytes that inflate to 300 MB: a valid start, then endless spaces.</summary>
    public static byte[] Bomb()
    {
        if (bomb != null) return bomb;
        using var o = new MemoryStream();
        // The inner block disposes the compressor before ToArray, which writes out its last bytes;
        // leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(o, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write("{\"cash\":5,\"shopName\":\""u8);
            // 300 chunks of 1 MiB, all the letter a inside one string that is closed afterwards,
            // so the inflated text is complete JSON.
            var chunk = new byte[1 << 20];
            Array.Fill(chunk, (byte)'a');
            for (var i = 0; i < 300; i++) z.Write(chunk);
            z.Write("\"}"u8);
        }
        return bomb = o.ToArray();
    }

    /// <summary>The compressed file damaged in one way of <paramref name="kind"/>.</summary>
    public static byte[] MutateZlib(byte[] file, string kind, Random rng)
    {
        switch (kind)
        {
            case "zlib bit flips":
                {
                    var b = (byte[])file.Clone();
                    // Needs at least one byte to flip.
                    for (var i = 1 + rng.Next(6); i > 0; i--) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                    return b;
                }
            case "zlib truncation":
                return file[..rng.Next(file.Length)];
            case "garbage":
                {
                    var b = new byte[1 + rng.Next(4096)];
                    rng.NextBytes(b);
                    // Half the time the noise begins with a valid zlib header, so it gets past the
                    // header check and fails in the compressed data instead.
                    if (rng.Next(2) == 0 && b.Length > 2) { b[0] = 0x78; b[1] = 0xDA; }
                    return b;
                }
            case "empty file":
                return [];
            case "inflation bomb":
                return Bomb();
            default:
                throw new ArgumentException(kind);
        }
    }
}
