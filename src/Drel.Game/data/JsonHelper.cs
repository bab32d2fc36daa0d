namespace Drel.Game;

/// <summary>JSON text of saved records; arrays travel wrapped in an object with one key "Items".</summary>
public static class JsonHelper
{
    /// <summary>Reads a record; throws <see cref="System.Text.Json.JsonException"/> on text that is not one.</summary>
    /// <summary>A copy sharing nothing with <paramref name="self"/>, through the record format.</summary>
    public static T DeepCopy<T>(T self)
    {
        if (self is null) return self;
        return FromUtf8<T>(ToUtf8(self));
    }

    public static T FromJson<T>(string json) => (T)RecordJson.Deserialize(json, typeof(T));

    public static string ToJson<T>(T json) => RecordJson.Serialize(json, typeof(T));

    public static string ToJson<T>(T json, bool prettyPrint) => RecordJson.Serialize(json, typeof(T), prettyPrint);

    public static T[] FromJsonArray<T>(string json) => FromJson<Wrapper<T>>(json).Items ?? [];

    public static string ToJsonArray<T>(T[] array) => ToJsonArray(array, false);

    public static string ToJsonArray<T>(T[] array, bool prettyPrint) =>
        RecordJson.Serialize(new Wrapper<T> { Items = array }, typeof(Wrapper<T>), prettyPrint);

    internal static byte[] ToUtf8<T>(T json) => RecordJson.SerializeToUtf8(json, typeof(T));

    internal static T FromUtf8<T>(ReadOnlySpan<byte> utf8) => (T)RecordJson.Deserialize(utf8, typeof(T));

    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }
}
