using System.Globalization;

namespace Main.Scripts.Manager;

/// <summary>The kind of an event parameter's value, kept as sent (a level as text "12" is not the integer 12).</summary>
public enum AnalyticsValueKind
{
    Text,
    Integer,
    Number,
}

/// <summary>One named parameter of an analytics or attribution event.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueKind Kind, string? TextValue, long IntegerValue, double NumberValue)
{
    public static AnalyticsParameter Text(string name, string? value) => new(name ?? "", AnalyticsValueKind.Text, value ?? "", 0, 0);

    public static AnalyticsParameter Integer(string name, long value) => new(name ?? "", AnalyticsValueKind.Integer, null, value, 0);

    public static AnalyticsParameter Number(string name, double value) => new(name ?? "", AnalyticsValueKind.Number, null, 0, value);

    /// <summary>The value as the log line shows it.</summary>
    public string ValueText => Kind switch
    {
        AnalyticsValueKind.Integer => IntegerValue.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Number => NumberValue.ToString("R", CultureInfo.InvariantCulture),
        _ => TextValue ?? "",
    };
}

/// <summary>The service an event is meant for.</summary>
public enum AnalyticsService
{
    Analytics,
    Attribution,
}
