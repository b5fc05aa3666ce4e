using System.Globalization;

namespace DiceSiege;

/// <summary>The attribution SDK's standard events.</summary>
public enum AttributionStandardEvent
{
    Purchase = 0,
}

/// <summary>
/// An event for the attribution SDK: a standard event or a custom one by name, with custom data
/// entries in the order they were added and an optional revenue. Built by one caller, then sent.
/// </summary>
public sealed class AttributionEvent
{
    private readonly List<KeyValuePair<string, string>> _data = new();

    public AttributionEvent(AttributionStandardEvent standard)
    {
        Standard = standard;
        Name = StandardName(standard);
    }

    public AttributionEvent(string customName)
    {
        Name = customName ?? "";
    }

    public string Name { get; }
    /// <summary>The standard event, or null for a custom one.</summary>
    public AttributionStandardEvent? Standard { get; }
    public float? Revenue { get; private set; }
    public IReadOnlyList<KeyValuePair<string, string>> CustomData => _data;
    /// <summary>The thread that sent it (set by the SDK).</summary>
    public int SentOnThread { get; internal set; }

    public void AddCustomData(string key, string? value) => _data.Add(new(key, value ?? ""));

    public void SetRevenue(float revenue) => Revenue = revenue;

    public static string StandardName(AttributionStandardEvent e) => e switch
    {
        AttributionStandardEvent.Purchase => "PURCHASE",
        _ => e.ToString().ToUpper(CultureInfo.InvariantCulture),
    };

    internal AttributionEvent Copy()
    {
        var c = Standard is { } s ? new AttributionEvent(s) : new AttributionEvent(Name);
        c._data.AddRange(_data);
        c.Revenue = Revenue;
        return c;
    }
}
