using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Drel.Game;

/// <summary>The values a saved number may take; a file holding another is salvaged with the field's default.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class SavedRangeAttribute(double min, double max = double.MaxValue) : Attribute
{
    public bool Admits(object? v) => v switch
    {
        int i => i >= min && i <= max,
        long l => l >= min && l <= max,
        float f => f >= min && f <= max,
        double d => d >= min && d <= max,
        _ => true,
    };

    public override string ToString() => max == double.MaxValue
        ? FormattableString.Invariant($"at least {min}")
        : FormattableString.Invariant($"{min} to {max}");
}

/// <summary>
/// Writes and reads saved records as JSON: one key per instance field (private ones too), in
/// declaration order; properties are views and are not saved. Null strings are written as "",
/// null lists and arrays as [], vectors as {"x","y","z"}, enums as their number. Reading starts
/// from the record's own constructor and fills only the keys present; unknown keys are skipped.
/// </summary>
internal static class RecordJson
{
    static readonly ConcurrentDictionary<Type, Codec> codecs = new();

    static readonly JsonWriterOptions CompactOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };
    static readonly JsonWriterOptions IndentedOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true, Indented = true };
    static readonly JsonReaderOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static byte[] SerializeToUtf8(object? value, Type type, bool indented = false)
    {
        // One buffer a thread, kept between saves: a large record is not grown again from 1 KB each time.
        var buffer = reused ?? new ArrayBufferWriter<byte>(1024);
        reused = null;
        try
        {
            buffer.ResetWrittenCount();
            using (var w = new Utf8JsonWriter(buffer, indented ? IndentedOptions : CompactOptions))
            {
                var codec = For(RuntimeType(value, type));
                if (codec is not RecordCodec) throw new NotSupportedException($"{type.Name} is not a record");
                codec.Write(w, value);
            }
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            if (buffer.Capacity <= ReuseLimit) reused = buffer;
        }
    }

    const int ReuseLimit = 16 * 1024 * 1024;
    [ThreadStatic] static ArrayBufferWriter<byte>? reused;

    public static string Serialize(object? value, Type type, bool indented = false) =>
        System.Text.Encoding.UTF8.GetString(SerializeToUtf8(value, type, indented));

    /// <summary>Reads one record; throws <see cref="JsonException"/> when the text is not one JSON object of the right shape.</summary>
    public static object Deserialize(ReadOnlySpan<byte> utf8, Type type) => Deserialize(utf8, type, null);

    /// <summary>
    /// Reads one record. With <paramref name="salvage"/>, a value of the wrong kind or out of range
    /// is named there and its field keeps its default instead of failing the whole record; only text
    /// that is not JSON, or not an object at its root, still throws <see cref="JsonException"/>.
    /// </summary>
    public static object Deserialize(ReadOnlySpan<byte> utf8, Type type, Salvage? salvage)
    {
        var codec = For(type) as RecordCodec ?? throw new NotSupportedException($"{type.Name} is not a record");
        // Another program may have written a byte-order mark.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var r = new Utf8JsonReader(utf8, ReadOptions);
        if (!r.Read()) throw new JsonException("empty text");
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"expected an object, found {r.TokenType}");
        var ctx = salvage ?? Salvage.NewStrict();
        var result = codec.Read(ref r, ctx);
        if (result == Rejected) throw new JsonException("the record cannot be read");
        if (r.Read()) throw new JsonException($"unexpected {r.TokenType} after the record");
        return result!;
    }

    /// <summary>Returned by a reader for a bad value that was skipped: the field keeps its default.</summary>
    static readonly object Rejected = new();

    /// <summary>Collects the bad values of one file as it is read.</summary>
    public sealed class Salvage
    {
        internal static Salvage NewStrict() => new(strict: true);

        readonly bool strict;
        readonly List<string> path = new();
        readonly List<string> bad = new();

        public Salvage() : this(false) { }
        Salvage(bool strict) => this.strict = strict;

        /// <summary>Checks that an earlier format let through (fractions for whole numbers, numbers for flags, wrapped enums, non-finite floats).</summary>
        internal bool Checked => !strict;

        /// <summary>"field: what was wrong", one per bad value, in file order.</summary>
        public IReadOnlyList<string> BadValues => bad;

        internal bool DepthIsRoot => path.Count == 0;
        internal void Enter(string name) => path.Add(name);
        internal void Leave() => path.RemoveAt(path.Count - 1);

        /// <summary>Names a bad value; strict reading fails the record instead.</summary>
        internal object Reject(ref Utf8JsonReader r, string why)
        {
            var where = path.Count == 0 ? "record" : string.Concat(path);
            if (strict) throw new JsonException($"{where}: {why}");
            if (bad.Count < MaxNamed) bad.Add($"{where}: {why}");
            else if (bad.Count == MaxNamed) bad.Add("and more");
            Skip(ref r);
            return Rejected;
        }

        /// <summary>Names a value read whole but beyond what play allows (found after the read, so named by its full path).</summary>
        internal void Bad(string where, string why)
        {
            if (strict) return;
            if (bad.Count < MaxNamed) bad.Add($"{where}: {why}");
            else if (bad.Count == MaxNamed) bad.Add("and more");
        }

        /// <summary>Names a value that was read but not as written (a key given twice).</summary>
        internal void Note(string why)
        {
            if (strict) return;
            var where = path.Count == 0 ? "record" : string.Concat(path);
            if (bad.Count < MaxNamed) bad.Add($"{where}: {why}");
            else if (bad.Count == MaxNamed) bad.Add("and more");
        }

        static void Skip(ref Utf8JsonReader r)
        {
            // A container where a plain value belongs is passed over whole.
            if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) r.Skip();
        }

        const int MaxNamed = 50;
    }

    public static object Deserialize(string json, Type type)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        return Deserialize(bytes, type);
    }

    static Type RuntimeType(object? value, Type type) =>
        value != null && (type == typeof(object) || type.IsAbstract || type.IsInterface) ? value.GetType() : type;

    // Codecs are built once per type under a lock and published only when complete, so a
    // parallel reader never sees a half-built one.
    static readonly object buildGate = new();
    static readonly Dictionary<Type, Codec> building = new();

    /// <summary>Builds the reader and writer of a record type ahead of its first use (any thread).</summary>
    public static void Prepare(Type t) => For(t);

    static Codec For(Type t)
    {
        if (codecs.TryGetValue(t, out var c)) return c;
        lock (buildGate)
        {
            if (codecs.TryGetValue(t, out c) || building.TryGetValue(t, out c)) return c;
            c = Build(t);
            codecs[t] = c;
            return c;
        }
    }

    static Codec Build(Type t)
    {
        if (t == typeof(bool)) return BoolCodec.Instance;
        if (t == typeof(int)) return IntCodec.Instance;
        if (t == typeof(long)) return LongCodec.Instance;
        if (t == typeof(float)) return FloatCodec.Instance;
        if (t == typeof(double)) return DoubleCodec.Instance;
        if (t == typeof(string)) return StringCodec.Instance;
        if (t == typeof(Vector2)) return new VectorCodec(t, "x", "y");
        if (t == typeof(Vector3)) return new VectorCodec(t, "x", "y", "z");
        if (t == typeof(Vector4)) return new VectorCodec(t, "x", "y", "z", "w");
        if (t == typeof(Quaternion)) return new VectorCodec(t, "x", "y", "z", "w");
        if (t.IsEnum) return new EnumCodec(t);
        if (t.IsArray && t.GetArrayRank() == 1) return new ArrayCodec(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return new ListCodec(t);
        if (t.IsPrimitive || t.IsPointer || typeof(Delegate).IsAssignableFrom(t) || t.IsAbstract || t.IsInterface
            || Nullable.GetUnderlyingType(t) != null)
            throw new NotSupportedException($"cannot save a field of type {t}");
        var rc = new RecordCodec(t);
        // Known while its fields are resolved, so a record may hold records of its own type.
        building[t] = rc;
        try { rc.Resolve(); }
        finally { building.Remove(t); }
        return rc;
    }

    static object Mismatch(ref Utf8JsonReader r, Salvage s, string expected) => s.Reject(ref r, $"expected {expected}, found {Describe(ref r)}");

    static string Describe(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.Number => Encoding.UTF8.GetString(r.HasValueSequence ? r.ValueSequence.ToArray() : r.ValueSpan),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        JsonTokenType.String => "text",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => r.TokenType.ToString(),
    };

    abstract class Codec
    {
        public abstract void Write(Utf8JsonWriter w, object? value);
        /// <summary>Reads the value at the current token (not null), or <see cref="Rejected"/> after naming a bad one.</summary>
        public abstract object? Read(ref Utf8JsonReader r, Salvage s);
        /// <summary>What a null element of a list becomes.</summary>
        public virtual object? NullElement => null;
        /// <summary>Null is a fair value for text, lists and records (another program's "none"); for numbers and flags it is a bad one.</summary>
        public virtual bool TakesNull => false;
    }

    sealed class BoolCodec : Codec
    {
        public static readonly BoolCodec Instance = new();
        public override void Write(Utf8JsonWriter w, object? value) => w.WriteBooleanValue((bool)value!);
        public override object? Read(ref Utf8JsonReader r, Salvage s) => r.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            JsonTokenType.Number when !s.Checked => r.GetDouble() != 0,
            _ => Mismatch(ref r, s, "true or false"),
        };
        public override object? NullElement => false;
    }

    sealed class IntCodec : Codec
    {
        public static readonly IntCodec Instance = new();
        public override void Write(Utf8JsonWriter w, object? value) => w.WriteNumberValue((int)value!);
        public override object? Read(ref Utf8JsonReader r, Salvage s)
        {
            if (r.TokenType != JsonTokenType.Number) return Mismatch(ref r, s, "a whole number");
            if (r.TryGetInt32(out var i)) return i;
            // Either number form for either type: 2.0 is a fine int; 2.5 loses its part only in an unchecked read.
            var raw = r.GetDouble();
            var d = Math.Truncate(raw);
            if (!double.IsFinite(raw) || d < int.MinValue || d > int.MaxValue) return s.Reject(ref r, $"{Describe(ref r)} is out of range for a whole number");
            if (d != raw && s.Checked) return s.Reject(ref r, $"{Describe(ref r)} is not a whole number");
            return (int)d;
        }
        public override object? NullElement => 0;
    }

    sealed class LongCodec : Codec
    {
        public static readonly LongCodec Instance = new();
        public override void Write(Utf8JsonWriter w, object? value) => w.WriteNumberValue((long)value!);
        public override object? Read(ref Utf8JsonReader r, Salvage s)
        {
            if (r.TokenType != JsonTokenType.Number) return Mismatch(ref r, s, "a whole number");
            if (r.TryGetInt64(out var i)) return i;
            var raw = r.GetDouble();
            var d = Math.Truncate(raw);
            if (!double.IsFinite(raw) || d < long.MinValue || d > long.MaxValue) return s.Reject(ref r, $"{Describe(ref r)} is out of range for a whole number");
            if (d != raw && s.Checked) return s.Reject(ref r, $"{Describe(ref r)} is not a whole number");
            return (long)d;
        }
        public override object? NullElement => 0L;
    }

    sealed class FloatCodec : Codec
    {
        public static readonly FloatCodec Instance = new();

        // Shortest text that reads back to the same single-precision value; JSON has no NaN or
        // infinity, so those are written as the names .NET reads back.
        public override void Write(Utf8JsonWriter w, object? value) => WriteFloat(w, (float)value!);

        public static void WriteFloat(Utf8JsonWriter w, float f)
        {
            if (float.IsFinite(f))
            {
                Span<byte> buf = stackalloc byte[32];
                f.TryFormat(buf, out var n, "R", CultureInfo.InvariantCulture);
                w.WriteRawValue(buf[..n], skipInputValidation: true);
            }
            else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
        }

        public override object? Read(ref Utf8JsonReader r, Salvage s) => ReadFloat(ref r, s);

        /// <summary>A float, or <see cref="Rejected"/>. A checked read takes finite numbers only.</summary>
        public static object ReadFloat(ref Utf8JsonReader r, Salvage s)
        {
            if (r.TokenType == JsonTokenType.Number)
            {
                if (r.TryGetSingle(out var f) && float.IsFinite(f)) return f;
                return s.Reject(ref r, $"{Describe(ref r)} is out of range for a number");
            }
            if (!s.Checked && r.TokenType == JsonTokenType.String && float.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named)
                && !float.IsFinite(named))
                return named;
            return Mismatch(ref r, s, "a number");
        }
        public override object? NullElement => 0f;
    }

    sealed class DoubleCodec : Codec
    {
        public static readonly DoubleCodec Instance = new();
        public override void Write(Utf8JsonWriter w, object? value)
        {
            var d = (double)value!;
            if (double.IsFinite(d)) w.WriteNumberValue(d);
            else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
        }
        public override object? Read(ref Utf8JsonReader r, Salvage s)
        {
            if (r.TokenType == JsonTokenType.Number)
            {
                if (r.TryGetDouble(out var d) && double.IsFinite(d)) return d;
                return s.Reject(ref r, $"{Describe(ref r)} is out of range for a number");
            }
            if (!s.Checked && r.TokenType == JsonTokenType.String && double.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named)
                && !double.IsFinite(named))
                return named;
            return Mismatch(ref r, s, "a number");
        }
        public override object? NullElement => 0d;
    }

    sealed class StringCodec : Codec
    {
        public static readonly StringCodec Instance = new();
        public override void Write(Utf8JsonWriter w, object? value) => w.WriteStringValue((string?)value ?? "");
        public override object? Read(ref Utf8JsonReader r, Salvage s)
        {
            if (r.TokenType != JsonTokenType.String) return Mismatch(ref r, s, "text");
            try { return r.GetString(); }
            // An escaped lone surrogate ("\ud800") is JSON but not text.
            catch (InvalidOperationException) { return s.Reject(ref r, "text that is not valid Unicode"); }
        }
        public override object? NullElement => "";
        public override bool TakesNull => true;
    }

    sealed class EnumCodec(Type type) : Codec
    {
        readonly Type underlying = Enum.GetUnderlyingType(type);

        public override void Write(Utf8JsonWriter w, object? value) => w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));

        public override object? Read(ref Utf8JsonReader r, Salvage s)
        {
            if (r.TokenType == JsonTokenType.Number)
            {
                if (!r.TryGetInt64(out var n)) return s.Reject(ref r, $"{Describe(ref r)} is not a {type.Name}");
                if (!s.Checked) return Enum.ToObject(type, n);
                // A number that does not fit would wrap round to another value.
                var value = Enum.ToObject(type, n);
                if (Convert.ToInt64(value, CultureInfo.InvariantCulture) != n || !Enum.IsDefined(type, value))
                    return s.Reject(ref r, $"{n} is not a {type.Name}");
                return value;
            }
            if (r.TokenType == JsonTokenType.String)
            {
                string? text;
                try { text = r.GetString(); }
                catch (InvalidOperationException) { return s.Reject(ref r, "text that is not valid Unicode"); }
                if (Enum.TryParse(type, text, false, out var named) && (!s.Checked || Enum.IsDefined(type, named!))) return named;
            }
            return Mismatch(ref r, s, $"a {type.Name} number");
        }

        public override object? NullElement => Activator.CreateInstance(type);
        public override string ToString() => $"enum {type.Name} : {underlying.Name}";
    }

    /// <summary>Vectors and quaternions as objects of their lower-case component names.</summary>
    sealed class VectorCodec : Codec
    {
        readonly Type type;
        readonly JsonEncodedText[] names;

        public VectorCodec(Type type, params string[] keys)
        {
            this.type = type;
            names = keys.Select(k => JsonEncodedText.Encode(k)).ToArray();
        }

        public override void Write(Utf8JsonWriter w, object? value)
        {
            Span<float> c = stackalloc float[4];
            switch (value)
            {
                case Vector2 v: c[0] = v.X; c[1] = v.Y; break;
                case Vector3 v: c[0] = v.X; c[1] = v.Y; c[2] = v.Z; break;
                case Vector4 v: c[0] = v.X; c[1] = v.Y; c[2] = v.Z; c[3] = v.W; break;
                case Quaternion q: c[0] = q.X; c[1] = q.Y; c[2] = q.Z; c[3] = q.W; break;
            }
            w.WriteStartObject();
            for (var i = 0; i < names.Length; i++)
            {
                w.WritePropertyName(names[i]);
                FloatCodec.WriteFloat(w, c[i]);
            }
            w.WriteEndObject();
        }

        public override object? Read(ref Utf8JsonReader r, Salvage s)
        {
            if (r.TokenType != JsonTokenType.StartObject) return Mismatch(ref r, s, "an object");
            Span<float> c = stackalloc float[4];
            c.Clear();
            var bad = false;
            while (r.Read() && r.TokenType != JsonTokenType.EndObject)
            {
                var i = names.Length - 1;
                while (i >= 0 && !r.ValueTextEquals(names[i].EncodedUtf8Bytes)) i--;
                r.Read();
                if (i < 0) { r.Skip(); continue; }
                if (r.TokenType == JsonTokenType.Null) continue;
                s.Enter("." + names[i].Value);
                var v = FloatCodec.ReadFloat(ref r, s);
                s.Leave();
                if (v is float f) c[i] = f;
                else bad = true;
            }
            // A place with one bad coordinate is no place: the whole vector takes its default.
            if (bad) return Rejected;
            if (type == typeof(Vector2)) return new Vector2(c[0], c[1]);
            if (type == typeof(Vector3)) return new Vector3(c[0], c[1], c[2]);
            if (type == typeof(Vector4)) return new Vector4(c[0], c[1], c[2], c[3]);
            return new Quaternion(c[0], c[1], c[2], c[3]);
        }

        public override object? NullElement => Activator.CreateInstance(type);
    }

    sealed class ListCodec : Codec
    {
        readonly Type listType;
        readonly Type elementType;

        public ListCodec(Type listType)
        {
            this.listType = listType;
            elementType = listType.GetGenericArguments()[0];
        }

        Codec Element => For(elementType);

        public override void Write(Utf8JsonWriter w, object? value)
        {
            w.WriteStartArray();
            if (value is IList list)
            {
                var codec = Element;
                for (var i = 0; i < list.Count; i++) codec.Write(w, list[i]);
            }
            w.WriteEndArray();
        }

        public override object? Read(ref Utf8JsonReader r, Salvage s)
        {
            if (r.TokenType != JsonTokenType.StartArray) return Mismatch(ref r, s, "an array");
            var list = (IList)Activator.CreateInstance(listType)!;
            // A bad entry of a list is left out; the others stay.
            ReadElements(ref r, Element, list, s, dropBad: true);
            return list;
        }

        public override object? NullElement => Activator.CreateInstance(listType);
        public override bool TakesNull => true;
    }

    static void ReadElements(ref Utf8JsonReader r, Codec codec, IList into, Salvage s, bool dropBad)
    {
        var index = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            object? v;
            if (r.TokenType == JsonTokenType.Null) v = codec.NullElement;
            else
            {
                s.Enter("[" + index.ToString(CultureInfo.InvariantCulture) + "]");
                v = codec.Read(ref r, s);
                s.Leave();
            }
            index++;
            if (v == Rejected)
            {
                if (dropBad) continue;
                v = codec.NullElement;
            }
            into.Add(v);
        }
    }

    sealed class ArrayCodec(Type elementType) : Codec
    {
        Codec Element => For(elementType);

        public override void Write(Utf8JsonWriter w, object? value)
        {
            w.WriteStartArray();
            if (value is Array array)
            {
                var codec = Element;
                foreach (var e in array) codec.Write(w, e);
            }
            w.WriteEndArray();
        }

        public override object? Read(ref Utf8JsonReader r, Salvage s)
        {
            if (r.TokenType != JsonTokenType.StartArray) return Mismatch(ref r, s, "an array");
            var items = new List<object?>();
            // An array is positional (a shelf's slots): a bad entry takes the default in its place.
            ReadElements(ref r, Element, items, s, dropBad: false);
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }

        public override object? NullElement => Array.CreateInstance(elementType, 0);
        public override bool TakesNull => true;
    }

    /// <summary>A saved record: its instance fields, base class first, each in declaration order.</summary>
    sealed class RecordCodec(Type type) : Codec
    {
        sealed class Slot(FieldInfo field, JsonEncodedText name, Codec codec)
        {
            public readonly FieldInfo Field = field;
            public readonly JsonEncodedText Name = name;
            public readonly Codec Codec = codec;
            // The common field kinds written straight from the field, without reflection or boxing
            // (a large shop is written in a frame of an autosave); the same text as the codec's.
            public readonly Action<Utf8JsonWriter, object>? Fast = FastWriter(field, codec);
            public readonly SavedRangeAttribute? Range = field.GetCustomAttribute<SavedRangeAttribute>();
        }

        Slot[] slots = [];
        Func<object> create = null!;

        public void Resolve()
        {
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Insert(0, t);
            var list = new List<Slot>();
            foreach (var t in chain)
            {
                var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.Contains('<'))
                    .OrderBy(f => f.MetadataToken);
                foreach (var f in fields)
                {
                    // A field type that cannot be saved fails here, when the record is first used.
                    list.Add(new Slot(f, JsonEncodedText.Encode(f.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping), For(f.FieldType)));
                }
            }
            slots = list.ToArray();

            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (type.IsValueType) create = () => Activator.CreateInstance(type)!;
            else if (ctor != null) create = () => ctor.Invoke(null);
            else throw new NotSupportedException($"{type.Name} needs a constructor without arguments to be read back");
        }

        public object New() => create();

        public override void Write(Utf8JsonWriter w, object? value)
        {
            // A missing nested record is written as a fresh one, as the reader would build it;
            // the depth limit stops a record type that holds itself from recursing for ever.
            if (value == null)
            {
                if (w.CurrentDepth > 16) { w.WriteStartObject(); w.WriteEndObject(); return; }
                value = create();
            }
            w.WriteStartObject();
            foreach (var s in slots)
            {
                w.WritePropertyName(s.Name);
                if (s.Fast != null) s.Fast(w, value);
                else s.Codec.Write(w, s.Field.GetValue(value));
            }
            w.WriteEndObject();
        }

        static Action<Utf8JsonWriter, object>? FastWriter(FieldInfo f, Codec codec)
        {
            string? method = null;
            if (codec == BoolCodec.Instance) method = nameof(WriteBool);
            else if (codec == IntCodec.Instance) method = nameof(WriteInt);
            else if (codec == FloatCodec.Instance) method = nameof(FloatCodec.WriteFloat);
            else if (codec == StringCodec.Instance) method = nameof(WriteText);
            else if (f.FieldType == typeof(Vector3) && codec is VectorCodec) method = nameof(WriteVector3);
            else if (f.FieldType == typeof(bool[]) && codec is ArrayCodec) method = nameof(WriteBools);
            if (method == null || f.DeclaringType == null) return null;
            var m = method == nameof(FloatCodec.WriteFloat)
                ? typeof(FloatCodec).GetMethod(method, BindingFlags.Public | BindingFlags.Static)!
                : typeof(RecordCodec).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!;
            var w = System.Linq.Expressions.Expression.Parameter(typeof(Utf8JsonWriter), "w");
            var o = System.Linq.Expressions.Expression.Parameter(typeof(object), "o");
            var read = System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(o, f.DeclaringType), f);
            return System.Linq.Expressions.Expression.Lambda<Action<Utf8JsonWriter, object>>(
                System.Linq.Expressions.Expression.Call(m, w, read), w, o).Compile();
        }

        static void WriteBool(Utf8JsonWriter w, bool b) => w.WriteBooleanValue(b);
        static void WriteInt(Utf8JsonWriter w, int i) => w.WriteNumberValue(i);
        static void WriteText(Utf8JsonWriter w, string? t) => w.WriteStringValue(t ?? "");

        static readonly JsonEncodedText X = JsonEncodedText.Encode("x"), Y = JsonEncodedText.Encode("y"), Z = JsonEncodedText.Encode("z");

        static void WriteVector3(Utf8JsonWriter w, Vector3 v)
        {
            w.WriteStartObject();
            w.WritePropertyName(X);
            FloatCodec.WriteFloat(w, v.X);
            w.WritePropertyName(Y);
            FloatCodec.WriteFloat(w, v.Y);
            w.WritePropertyName(Z);
            FloatCodec.WriteFloat(w, v.Z);
            w.WriteEndObject();
        }

        static void WriteBools(Utf8JsonWriter w, bool[]? a)
        {
            w.WriteStartArray();
            if (a != null)
                foreach (var b in a) w.WriteBooleanValue(b);
            w.WriteEndArray();
        }

        public override object? Read(ref Utf8JsonReader r, Salvage s)
        {
            if (r.TokenType != JsonTokenType.StartObject) return Mismatch(ref r, s, "an object");
            var obj = create();
            var next = 0;
            Span<bool> seen = slots.Length <= 256 ? stackalloc bool[slots.Length] : new bool[slots.Length];
            while (true)
            {
                if (!r.Read()) throw new JsonException("unterminated object");
                if (r.TokenType == JsonTokenType.EndObject) break;
                var at = Find(ref r, next);
                var slot = at >= 0 ? slots[at] : null;
                next = at + 1;
                if (!r.Read()) throw new JsonException("unterminated object");
                if (slot == null) { r.Skip(); continue; }
                s.Enter(s.DepthIsRoot ? slot.Field.Name : "." + slot.Field.Name);
                try
                {
                    // The last of two values under one key wins; the first is named as lost.
                    if (seen[at] && s.Checked) s.Note("appears twice; the last value is kept");
                    seen[at] = true;
                    // A null value keeps the constructor's default.
                    if (r.TokenType == JsonTokenType.Null)
                    {
                        if (!slot.Codec.TakesNull && s.Checked) s.Reject(ref r, "null");
                        continue;
                    }
                    var v = slot.Codec.Read(ref r, s);
                    if (v != Rejected && s.Checked && slot.Range is { } range && !range.Admits(v)) v = s.Reject(ref r, $"{v} is out of range ({range})");
                    if (v != Rejected) slot.Field.SetValue(obj, v);
                }
                finally { s.Leave(); }
            }
            return obj;
        }

        // Keys usually come in declaration order, so the slot after the last one is tried first.
        int Find(ref Utf8JsonReader r, int hint)
        {
            if (hint < slots.Length && r.ValueTextEquals(slots[hint].Name.EncodedUtf8Bytes)) return hint;
            for (var i = 0; i < slots.Length; i++)
                if (i != hint && r.ValueTextEquals(slots[i].Name.EncodedUtf8Bytes)) return i;
            return -1;
        }

        public override object? NullElement => create();
    }
}
