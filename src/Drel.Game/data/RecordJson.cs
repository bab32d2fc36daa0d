using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Drel.Game;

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
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, indented ? IndentedOptions : CompactOptions))
        {
            var codec = For(RuntimeType(value, type));
            if (codec is not RecordCodec) throw new NotSupportedException($"{type.Name} is not a record");
            codec.Write(w, value);
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static string Serialize(object? value, Type type, bool indented = false) =>
        System.Text.Encoding.UTF8.GetString(SerializeToUtf8(value, type, indented));

    /// <summary>Reads one record; throws <see cref="JsonException"/> when the text is not one JSON object of the right shape.</summary>
    public static object Deserialize(ReadOnlySpan<byte> utf8, Type type)
    {
        var codec = For(type) as RecordCodec ?? throw new NotSupportedException($"{type.Name} is not a record");
        // Another program may have written a byte-order mark.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var r = new Utf8JsonReader(utf8, ReadOptions);
        if (!r.Read()) throw new JsonException("empty text");
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"expected an object, found {r.TokenType}");
        var result = codec.Read(ref r)!;
        if (r.Read()) throw new JsonException($"unexpected {r.TokenType} after the record");
        return result;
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

    static JsonException Mismatch(in Utf8JsonReader r, string expected) => new($"expected {expected}, found {r.TokenType}");

    abstract class Codec
    {
        public abstract void Write(Utf8JsonWriter w, object? value);
        /// <summary>Reads the value at the current token; the token is not null.</summary>
        public abstract object? Read(ref Utf8JsonReader r);
        /// <summary>What a null element of a list becomes.</summary>
        public virtual object? NullElement => null;
    }

    sealed class BoolCodec : Codec
    {
        public static readonly BoolCodec Instance = new();
        public override void Write(Utf8JsonWriter w, object? value) => w.WriteBooleanValue((bool)value!);
        public override object? Read(ref Utf8JsonReader r) => r.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            JsonTokenType.Number => r.GetDouble() != 0,
            _ => throw Mismatch(r, "true or false"),
        };
        public override object? NullElement => false;
    }

    sealed class IntCodec : Codec
    {
        public static readonly IntCodec Instance = new();
        public override void Write(Utf8JsonWriter w, object? value) => w.WriteNumberValue((int)value!);
        public override object? Read(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.Number) throw Mismatch(r, "a number");
            if (r.TryGetInt32(out var i)) return i;
            // A float where an int is saved: take its whole part.
            var d = Math.Truncate(r.GetDouble());
            if (d < int.MinValue || d > int.MaxValue) throw new JsonException($"{d} is out of range for an int");
            return (int)d;
        }
        public override object? NullElement => 0;
    }

    sealed class LongCodec : Codec
    {
        public static readonly LongCodec Instance = new();
        public override void Write(Utf8JsonWriter w, object? value) => w.WriteNumberValue((long)value!);
        public override object? Read(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.Number) throw Mismatch(r, "a number");
            if (r.TryGetInt64(out var i)) return i;
            var d = Math.Truncate(r.GetDouble());
            if (d < long.MinValue || d > long.MaxValue) throw new JsonException($"{d} is out of range for a long");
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

        public override object? Read(ref Utf8JsonReader r) => ReadFloat(ref r);

        public static float ReadFloat(ref Utf8JsonReader r)
        {
            if (r.TokenType == JsonTokenType.Number)
            {
                if (r.TryGetSingle(out var f)) return f;
                throw new JsonException("number out of range for a float");
            }
            if (r.TokenType == JsonTokenType.String && float.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named)
                && !float.IsFinite(named))
                return named;
            throw Mismatch(r, "a number");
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
        public override object? Read(ref Utf8JsonReader r)
        {
            if (r.TokenType == JsonTokenType.Number) return r.GetDouble();
            if (r.TokenType == JsonTokenType.String && double.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named)
                && !double.IsFinite(named))
                return named;
            throw Mismatch(r, "a number");
        }
        public override object? NullElement => 0d;
    }

    sealed class StringCodec : Codec
    {
        public static readonly StringCodec Instance = new();
        public override void Write(Utf8JsonWriter w, object? value) => w.WriteStringValue((string?)value ?? "");
        public override object? Read(ref Utf8JsonReader r) =>
            r.TokenType == JsonTokenType.String ? r.GetString() : throw Mismatch(r, "a string");
        public override object? NullElement => "";
    }

    sealed class EnumCodec(Type type) : Codec
    {
        readonly Type underlying = Enum.GetUnderlyingType(type);

        public override void Write(Utf8JsonWriter w, object? value) => w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));

        public override object? Read(ref Utf8JsonReader r)
        {
            if (r.TokenType == JsonTokenType.Number)
            {
                if (!r.TryGetInt64(out var n)) throw new JsonException($"{type.Name} must be a whole number");
                return Enum.ToObject(type, n);
            }
            if (r.TokenType == JsonTokenType.String && Enum.TryParse(type, r.GetString(), false, out var named)) return named;
            throw Mismatch(r, $"a {type.Name} number");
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

        public override object? Read(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw Mismatch(r, "an object");
            Span<float> c = stackalloc float[4];
            c.Clear();
            while (r.Read() && r.TokenType != JsonTokenType.EndObject)
            {
                var i = names.Length - 1;
                while (i >= 0 && !r.ValueTextEquals(names[i].EncodedUtf8Bytes)) i--;
                r.Read();
                if (i < 0) { r.Skip(); continue; }
                if (r.TokenType == JsonTokenType.Null) continue;
                c[i] = FloatCodec.ReadFloat(ref r);
            }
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

        public override object? Read(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw Mismatch(r, "an array");
            var list = (IList)Activator.CreateInstance(listType)!;
            ReadElements(ref r, Element, list);
            return list;
        }

        public override object? NullElement => Activator.CreateInstance(listType);
    }

    static void ReadElements(ref Utf8JsonReader r, Codec codec, IList into)
    {
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            into.Add(r.TokenType == JsonTokenType.Null ? codec.NullElement : codec.Read(ref r));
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

        public override object? Read(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw Mismatch(r, "an array");
            var items = new List<object?>();
            ReadElements(ref r, Element, items);
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }

        public override object? NullElement => Array.CreateInstance(elementType, 0);
    }

    /// <summary>A saved record: its instance fields, base class first, each in declaration order.</summary>
    sealed class RecordCodec(Type type) : Codec
    {
        sealed class Slot(FieldInfo field, JsonEncodedText name, Codec codec)
        {
            public readonly FieldInfo Field = field;
            public readonly JsonEncodedText Name = name;
            public readonly Codec Codec = codec;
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
                s.Codec.Write(w, s.Field.GetValue(value));
            }
            w.WriteEndObject();
        }

        public override object? Read(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw Mismatch(r, "an object");
            var obj = create();
            var next = 0;
            while (true)
            {
                if (!r.Read()) throw new JsonException("unterminated object");
                if (r.TokenType == JsonTokenType.EndObject) break;
                var at = Find(ref r, next);
                var slot = at >= 0 ? slots[at] : null;
                next = at + 1;
                if (!r.Read()) throw new JsonException("unterminated object");
                if (slot == null) { r.Skip(); continue; }
                // A null value keeps the constructor's default.
                if (r.TokenType == JsonTokenType.Null) continue;
                try
                {
                    slot.Field.SetValue(obj, slot.Codec.Read(ref r));
                }
                catch (JsonException e)
                {
                    throw new JsonException($"{type.Name}.{slot.Field.Name}: {e.Message}", e);
                }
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
