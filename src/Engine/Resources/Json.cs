using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace CartonCafe.Engine;

/// <summary>
/// The engine's JSON reader and writer for records: public fields under their own names,
/// enumerations as integers, members written in declaration order and read in any order,
/// unknown members ignored.
/// </summary>
public static class Json
{
    /// <summary>The shared options (read-only: every record in the game is written the same way).</summary>
    public static readonly JsonSerializerOptions Options = Build(indented: false);

    private static readonly JsonSerializerOptions Pretty = Build(indented: true);

    private static JsonSerializerOptions Build(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DeclarationOrder } },
        };
        o.MakeReadOnly();
        return o;
    }

    public static string ToJson<T>(T value, bool pretty = false) => JsonSerializer.Serialize(value, pretty ? Pretty : Options);

    /// <summary>Reads a record; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T? FromJson<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>
    /// Reads a record without throwing: false with a message saying what and where (line, position, member)
    /// when the text is malformed, does not fit <typeparamref name="T"/>, or is the JSON null.
    /// </summary>
    public static bool TryFromJson<T>(string? text, [NotNullWhen(true)] out T? value, [NotNullWhen(false)] out string? error)
    {
        value = default;
        if (text is null)
        {
            error = "no text";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
        catch (NotSupportedException ex)
        {
            error = ex.Message;
            return false;
        }
        if (value is null)
        {
            error = "the document is null";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// Puts an object's members in the order they are declared, base class first. The reflection order puts
    /// properties before fields and a derived class before its base; the position of a field (or of an auto
    /// property's hidden field) in the type's metadata is its place in the source. An explicit
    /// [JsonPropertyOrder] still wins.
    /// </summary>
    private static void DeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var sorted = info.Properties
            .Select((p, i) => (Prop: p, Index: i, Key: Place(p.AttributeProvider as MemberInfo)))
            .OrderBy(x => x.Prop.Order)
            .ThenBy(x => x.Key.Depth)
            .ThenBy(x => x.Key.Rank)
            .ThenBy(x => x.Index)
            .Select(x => x.Prop)
            .ToList();
        info.Properties.Clear();
        foreach (var p in sorted) info.Properties.Add(p);
    }

    private static (int Depth, long Rank) Place(MemberInfo? member)
    {
        if (member?.DeclaringType is not { } type) return (int.MaxValue, long.MaxValue);
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType) depth++;
        long rank = member switch
        {
            FieldInfo f => Row(f),
            PropertyInfo p when type.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.Static | BindingFlags.NonPublic) is { } backing => Row(backing),
            // Computed properties have no field: after the fields, in their own order.
            _ => (1L << 32) + Row(member),
        };
        return (depth, rank);
    }

    private static long Row(MemberInfo m)
    {
        try { return m.MetadataToken & 0x00FFFFFF; }
        catch (InvalidOperationException) { return 0; }
    }
}
