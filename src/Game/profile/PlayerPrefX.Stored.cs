using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using CartonCafe.Engine;
using Main.Scripts.Utils;

namespace Libs.Scripts;

// Date-times and records in the stored preferences.
//
// A date-time is stored as the JSON text of a string, quotes included:
//   "2024-03-05T14:07:09.1234567+07:00"   a local-clock time, with the local offset
//   "2024-03-05T07:07:09.5Z"               a UTC time
//   "0001-01-01T00:00:00"                  the zero date ("never"), and any time of no stated kind
// The fraction of the second has up to seven digits, without trailing zeros, and is left out with
// its point when it is zero. Reading back, a time with an offset becomes local time, one with Z
// stays UTC, and an empty or missing text means never.
//
// A record is stored as a JSON object with one member per public field, in declaration order (base
// type first); enumerations as numbers, lists as arrays, date-times as above. Members may come in
// any order when read, and members the record does not have are skipped.
public static partial class PlayerPrefX
{
    /// <summary>The zero date-time: "never happened". Every "have n minutes passed since" test is true against it.</summary>
    public static readonly DateTime Never = DateTime.MinValue;

    public static bool IsNever(DateTime time) => time.Ticks == 0;

    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF";

    private static readonly string[] ReadFormats =
    {
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
        "yyyy-MM-dd'T'HH:mm:ss",
    };

    /// <summary>The stored text of a date-time: a JSON string literal, quotes included.</summary>
    public static string ToJsonDateTime(DateTime time) => "\"" + FormatDateTime(time) + "\"";

    /// <summary>
    /// Reads a stored date-time. Empty text is never; a malformed one is never too, with a warning
    /// (the caller's stored text is not touched).
    /// </summary>
    public static DateTime ParseJsonDateTime(string? text) =>
        TryParseJsonDateTime(text, out var time) ? time : Unreadable(text!);

    /// <summary>
    /// Reads a stored date-time without a word in the log: false (and never) when the text cannot be read; empty
    /// text is never, and readable.
    /// </summary>
    public static bool TryParseJsonDateTime(string? text, out DateTime time)
    {
        time = Never;
        if (string.IsNullOrWhiteSpace(text)) return true;
        var body = text.Trim();
        if (body.Length >= 2 && body[0] == '"' && body[^1] == '"')
        {
            // Quotes round text that is no JSON string (a broken escape) are as unreadable as a broken date.
            try { body = JsonSerializer.Deserialize<string>(body) ?? ""; }
            catch (JsonException) { return false; }
        }
        if (TryParseDateTime(body, out time)) return true;
        time = Never;
        return false;
    }

    private static DateTime Unreadable(string text)
    {
        Log.Warning($"Stored date-time is not readable, taken as never: {text}");
        return Never;
    }

    public static void SetDateTime(string key, DateTime time) => PlayerPrefs.SetString(key, ToJsonDateTime(time));

    /// <summary>The date-time stored under <paramref name="key"/>; <see cref="Never"/> when there is none.</summary>
    public static DateTime GetDateTime(string key) => ParseJsonDateTime(PlayerPrefs.GetString(key, ""));

    /// <summary>The stored text of a record.</summary>
    public static string ToJsonRecord<T>(T record) => JsonSerializer.Serialize(record, RecordOptions);

    /// <summary>
    /// Gets the JSON reader and writer ready for the records of <paramref name="recordTypes"/>: the first record of a
    /// type costs the serializer tens of milliseconds of looking the type over, which the start-up would otherwise
    /// pay while loading the profile. Safe on any thread; it reads and stores nothing.
    /// </summary>
    public static void PrepareRecords(params Type[] recordTypes)
    {
        try
        {
            _ = JsonSerializer.Deserialize<string>("\"\"");
            foreach (var type in recordTypes)
            {
                var instance = Activator.CreateInstance(type);
                _ = JsonSerializer.Deserialize(JsonSerializer.Serialize(instance, type, RecordOptions), type, RecordOptions);
            }
        }
        catch (Exception)
        {
            // Only ever a head start: a record that cannot be made here is looked over on its first real use.
        }
    }

    /// <summary>
    /// Reads a record from its stored text. Empty text means no record (null). Malformed text, or
    /// text that does not fit the record, also gives null and a warning.
    /// </summary>
    public static T? ParseJsonRecord<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonSerializer.Deserialize<T>(text, RecordOptions); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Stored {typeof(T).Name} is not readable: {e.Message}");
            return null;
        }
    }

    /// <summary>As <see cref="ParseJsonRecord{T}"/>, for records that are values.</summary>
    public static bool TryParseJsonRecord<T>(string? text, out T record) where T : struct
    {
        record = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            record = JsonSerializer.Deserialize<T>(text, RecordOptions);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Stored {typeof(T).Name} is not readable: {e.Message}");
            return false;
        }
    }

    public static void SetRecord<T>(string key, T record) => PlayerPrefs.SetString(key, ToJsonRecord(record));

    /// <summary>The record stored under <paramref name="key"/>; null when none was stored yet.</summary>
    public static T? GetRecord<T>(string key) where T : class => ParseJsonRecord<T>(PlayerPrefs.GetString(key, ""));

    public static bool TryGetRecord<T>(string key, out T record) where T : struct =>
        TryParseJsonRecord(PlayerPrefs.GetString(key, ""), out record);

    /// <summary>The date-time text without quotes, zone designator by the value's kind.</summary>
    internal static string FormatDateTime(DateTime time)
    {
        var text = time.ToString(DateFormat, CultureInfo.InvariantCulture);
        if (IsNever(time)) return text;
        switch (time.Kind)
        {
            case DateTimeKind.Utc:
                return text + "Z";
            case DateTimeKind.Local:
                var offset = GameClock.LocalOffset(time);
                var sign = offset < TimeSpan.Zero ? '-' : '+';
                var abs = offset.Duration();
                return string.Create(CultureInfo.InvariantCulture, $"{text}{sign}{abs.Hours:D2}:{abs.Minutes:D2}");
            default:
                return text;
        }
    }

    internal static bool TryParseDateTime(string text, out DateTime time)
    {
        time = Never;
        text = text.Trim();
        if (text.Length == 0) return true;
        var styles = DateTimeStyles.None;
        try
        {
            if (text.EndsWith('Z') || text.EndsWith('z'))
            {
                if (!DateTime.TryParseExact(text[..^1], ReadFormats, CultureInfo.InvariantCulture, styles, out var utc)) return false;
                time = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
                return true;
            }
            var zoneAt = ZoneStart(text);
            if (zoneAt < 0)
            {
                if (!DateTime.TryParseExact(text, ReadFormats, CultureInfo.InvariantCulture, styles, out var plain)) return false;
                time = DateTime.SpecifyKind(plain, DateTimeKind.Unspecified);
                return true;
            }
            if (!DateTime.TryParseExact(text[..zoneAt], ReadFormats, CultureInfo.InvariantCulture, styles, out var wall)) return false;
            if (!TryParseOffset(text[zoneAt..], out var offset)) return false;
            // The moment in UTC, then the local clock's reading of it.
            var ticks = wall.Ticks - offset.Ticks;
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
            time = GameClock.ToLocal(new DateTime(ticks, DateTimeKind.Utc));
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    // Index of a trailing "+hh:mm" or "-hh:mm", or -1.
    private static int ZoneStart(string text)
    {
        if (text.Length < 6) return -1;
        var at = text.Length - 6;
        return text[at] is '+' or '-' && text[at + 3] == ':' ? at : -1;
    }

    private static bool TryParseOffset(string zone, out TimeSpan offset)
    {
        offset = TimeSpan.Zero;
        if (!int.TryParse(zone.AsSpan(1, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return false;
        if (!int.TryParse(zone.AsSpan(4, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var m)) return false;
        if (h > 14 || m > 59) return false;
        offset = new TimeSpan(h, m, 0);
        if (zone[0] == '-') offset = -offset;
        return true;
    }

    private static readonly JsonSerializerOptions RecordOptions = BuildRecordOptions();

    private static JsonSerializerOptions BuildRecordOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsInDeclarationOrder);
        var options = new JsonSerializerOptions(Json.Options)
        {
            // "+" of an offset and any letter stay as they are: the stored text must read as written.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new StoredDateTimeConverter());
        options.MakeReadOnly();
        return options;
    }

    // A record's members are its public fields, base type first, each type's in declaration order.
    private static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = new Dictionary<(Type?, int), int>();
        var chain = new List<Type>();
        for (var t = info.Type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields) order[(f.DeclaringType, f.MetadataToken)] = order.Count;
        }
        var kept = info.Properties
            .Where(p => p.AttributeProvider is FieldInfo)
            .OrderBy(p => order.TryGetValue(Key((FieldInfo)p.AttributeProvider!), out var i) ? i : int.MaxValue)
            .ToList();
        info.Properties.Clear();
        foreach (var p in kept) info.Properties.Add(p);
    }

    private static (Type?, int) Key(FieldInfo f) => (f.DeclaringType, f.MetadataToken);

    private sealed class StoredDateTimeConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return Never;
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("A date-time must be a JSON string");
            var text = reader.GetString() ?? "";
            if (TryParseDateTime(text, out var time)) return time;
            throw new JsonException($"Not a date-time: '{text}'");
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(FormatDateTime(value));
    }
}
