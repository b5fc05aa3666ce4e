namespace DiceSiege;

/// <summary>The content a deep link points at (empty when the app was opened without one).</summary>
public sealed class AttributionUniversalObject
{
    public string CanonicalIdentifier { get; init; } = "";
    public string Title { get; init; } = "";
    public Dictionary<string, string> Metadata { get; init; } = new();

    public string ToJsonString() => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString(nameof(CanonicalIdentifier), CanonicalIdentifier);
        w.WriteString(nameof(Title), Title);
        w.WritePropertyName(nameof(Metadata));
        if (Metadata == null) w.WriteNullValue();
        else
        {
            w.WriteStartObject();
            foreach (var (key, value) in Metadata) w.WriteString(key, value);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    });
}

/// <summary>How a deep link was shared (channel, feature...).</summary>
public sealed class AttributionLinkProperties
{
    public string Channel { get; init; } = "";
    public string Feature { get; init; } = "";
    public List<string> Tags { get; init; } = new();

    public string ToJsonString() => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString(nameof(Channel), Channel);
        w.WriteString(nameof(Feature), Feature);
        w.WritePropertyName(nameof(Tags));
        if (Tags == null) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (var tag in Tags) w.WriteStringValue(tag);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    });
}

/// <summary>The session's answer: the opened link, its properties, or an error.</summary>
public delegate void AttributionSessionCallback(AttributionUniversalObject? universalObject, AttributionLinkProperties? linkProperties, string? error);
