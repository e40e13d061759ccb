/*
 * Pins down the text format that Json writes and the range of text it accepts. A sample order that
 * mixes fields, properties, inherited members, collections and extreme values is written and read
 * back, while hand-written snippets test leniency, refusal and error messages. FromJson reports
 * bad text by throwing, whereas TryFromJson returns false with a reason, and the malformed cases
 * go through both so that the two stay in agreement. The nested record types exist only as
 * material for these tests.
 */
using System.Text.Json;

namespace CartonCafe.Engine.Tests.Resources;

public sealed class JsonTests
{
    /// <summary>
    /// Values are written as numbers, so the order matters: Mocha must stay 1 and Matcha 2 for the
    /// tests below.
    /// </summary>
    public enum Flavor { Plain, Mocha, Matcha }

    public sealed class Topping
    {
        public string Name = "";
        public float Grams;
    }

    public class BaseRecord
    {
        public int Version = 1;
        /// <summary>
        /// The initial value doubles as the default: text that leaves the member out must leave
        /// "cup" in place.
        /// </summary>
        public string Kind { get; set; } = "cup";
    }

    public sealed class Order : BaseRecord
    {
        public string Customer = "";
        public Flavor Flavor;
        public int Count { get; set; }
        public float Price;
        public double Tip;
        public bool Takeaway;
        public Topping? Main;
        public List<Topping> Extras = new();
        public int[] Slots = Array.Empty<int>();
        public Dictionary<string, int> Stock = new();
        public long Serial;
        /// <summary>
        /// Has no setter, so it is written out but cannot be read back.
        /// </summary>
        public string Label => $"{Customer}:{Count}";
    }

    /// <summary>
    /// The values are picked to break a careless writer: escapes and non-ASCII text, a fraction
    /// with no exact binary form, the ends of the integer ranges, NaN, an empty name, and
    /// dictionary keys whose letter case must survive.
    /// </summary>
    private static Order Sample() => new()
    {
        Version = 3,
        Kind = "mug",
        Customer = "Zoë ☕ \"quoted\" \\ back",
        Flavor = Flavor.Matcha,
        Count = -2,
        Price = 1f / 3f,
        Tip = double.MaxValue,
        Takeaway = true,
        Main = new Topping { Name = "foam", Grams = 2.5f },
        Extras = { new Topping { Name = "cocoa", Grams = 0.1f }, new Topping { Name = "", Grams = float.NaN } },
        Slots = new[] { 0, int.MinValue, int.MaxValue },
        Stock = { ["beans"] = 40, ["Milk"] = 0, ["ü"] = -1 },
        Serial = long.MaxValue,
    };

    [Fact]
    public void A_record_with_nested_records_lists_arrays_and_a_dictionary_round_trips()
    {
        var original = Sample();
        foreach (var pretty in new[] { false, true })
        {
            var back = Json.FromJson<Order>(Json.ToJson(original, pretty))!;

            Assert.Equal(3, back.Version);
            Assert.Equal("mug", back.Kind);
            Assert.Equal(original.Customer, back.Customer);
            Assert.Equal(Flavor.Matcha, back.Flavor);
            Assert.Equal(-2, back.Count);
            // Compared without a tolerance, so enough digits must be written to restore the same
            // float.
            Assert.Equal(original.Price, back.Price);
            Assert.Equal(double.MaxValue, back.Tip);
            Assert.True(back.Takeaway);
            Assert.Equal(("foam", 2.5f), (back.Main!.Name, back.Main.Grams));
            // The tuples are compared with Equals, under which NaN equals NaN; the == operator
            // would report a difference.
            Assert.Equal(new[] { ("cocoa", 0.1f), ("", float.NaN) }, back.Extras.Select(t => (t.Name, t.Grams)));
            Assert.Equal(original.Slots, back.Slots);
            Assert.Equal(original.Stock, back.Stock);
            Assert.Equal(long.MaxValue, back.Serial);
            // Comparing the texts also covers what is not asserted by name above, such as Label.
            Assert.Equal(Json.ToJson(original), Json.ToJson(back));
        }
    }

    [Fact]
    public void Members_are_written_under_their_names_in_declaration_order_with_enums_as_integers()
    {
        var text = Json.ToJson(Sample());
        using var doc = JsonDocument.Parse(text);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();

        // Inherited members come first, then the class's own, with fields and properties mixed as
        // declared instead of grouped by sort.
        Assert.Equal(new[]
        {
            "Version", "Kind", "Customer", "Flavor", "Count", "Price", "Tip", "Takeaway", "Main", "Extras", "Slots", "Stock", "Serial", "Label",
        }, names);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("Flavor").ValueKind);
        Assert.Equal(2, doc.RootElement.GetProperty("Flavor").GetInt32());
        Assert.Contains("\"Milk\":0", text);
        Assert.DoesNotContain("\n", text);
    }

    [Fact]
    public void Members_are_read_in_any_order_and_unknown_ones_are_ignored()
    {
        // Besides the shuffled order, this text relies on several allowances: a comment, a
        // trailing comma, a number in quotes, and unknown members both at the top level and inside
        // a list item. Main and Kind are left out to show that defaults survive.
        const string text = """
            {
              // written by hand
              "Stock": { "beans": 5 },
              "Unknown": { "deep": [1, 2, { "x": null }] },
              "Flavor": 1,
              "Extras": [ { "Grams": 3, "Name": "nuts", "Color": "brown" } ],
              "Customer": "Ada",
              "Count": "4",
              "Version": 9,
              "Label": "ignored, it has no setter",
            }
            """;
        var order = Json.FromJson<Order>(text)!;

        Assert.Equal("Ada", order.Customer);
        Assert.Equal(Flavor.Mocha, order.Flavor);
        Assert.Equal(4, order.Count);
        Assert.Equal(9, order.Version);
        Assert.Equal("cup", order.Kind);
        Assert.Equal(("nuts", 3f), (order.Extras[0].Name, order.Extras[0].Grams));
        Assert.Equal(new Dictionary<string, int> { ["beans"] = 5 }, order.Stock);
        Assert.Null(order.Main);
    }

    /// <summary>
    /// The cases run from empty and cut-off text through a wrong root or member type to trailing
    /// content. 99999999999 is above the int maximum of 2147483647. A quoted number is accepted
    /// elsewhere, so "many" fails for not being a number, not for its quotes. Enum names are
    /// refused, since only integers are read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"Customer\": }")]
    [InlineData("{\"Customer\": \"unterminated}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Count\": \"many\"}")]
    [InlineData("{\"Count\": 99999999999}")]
    [InlineData("{\"Count\": 1.5}")]
    [InlineData("{\"Flavor\": \"Mocha\"}")]
    [InlineData("{\"Slots\": {\"a\": 1}}")]
    [InlineData("{\"Stock\": {\"beans\": \"x\"}}")]
    [InlineData("{} trailing")]
    [InlineData("nul")]
    public void Malformed_text_raises_JsonException_and_TryFromJson_says_why(string text)
    {
        // Throws demands exactly this type, so a different exception leaking out of the parser
        // fails the test.
        Assert.Throws<JsonException>(() => Json.FromJson<Order>(text));

        Assert.False(Json.TryFromJson<Order>(text, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void TryFromJson_reads_good_text_and_refuses_null()
    {
        Assert.True(Json.TryFromJson<Order>("{\"Customer\":\"Bo\"}", out var order, out var error));
        Assert.Equal("Bo", order.Customer);
        Assert.Null(error);

        // The text null is valid JSON but yields no object. Refusing it lets callers use the value
        // without a null check whenever the result is true.
        Assert.False(Json.TryFromJson<Order>("null", out _, out error));
        Assert.NotNull(error);
        Assert.False(Json.TryFromJson<Order>(null, out _, out error));
        Assert.NotNull(error);
    }

    [Fact]
    public void The_error_says_where_the_text_went_wrong()
    {
        Assert.False(Json.TryFromJson<Order>("{\n  \"Customer\": \"a\",\n  \"Count\": \"many\"\n}", out _, out var error));
        Assert.Contains("Count", error);
        // The parser counts lines from zero, so the third line is reported as 2.
        Assert.Contains("LineNumber: 2", error);
    }

    [Fact]
    public void The_shared_options_cannot_be_changed()
    {
        // The options are one shared instance, so a change made by one caller would alter reading
        // and writing for the others. The serializer's options throw this exception once they are
        // read-only.
        Assert.Throws<InvalidOperationException>(() => Json.Options.WriteIndented = true);
        Assert.Throws<InvalidOperationException>(() => Json.Options.Converters.Add(new System.Text.Json.Serialization.JsonStringEnumConverter()));
    }
}
