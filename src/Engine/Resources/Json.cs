using System.Text.Json;
using System.Text.Json.Serialization;

namespace CartonCafe.Engine;

/// <summary>
/// The engine's JSON reader and writer for records: public fields under their own names,
/// enumerations as integers, members written in declaration order and read in any order.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonSerializerOptions Pretty = new(Options) { WriteIndented = true };

    public static string ToJson<T>(T value, bool pretty = false) => JsonSerializer.Serialize(value, pretty ? Pretty : Options);

    /// <summary>Reads a record; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T? FromJson<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);
}
