using System.Text.Json;

namespace DiceSiege;

/// <summary>The content a deep link points at (empty when the app was opened without one).</summary>
public sealed class AttributionUniversalObject
{
    public string CanonicalIdentifier { get; init; } = "";
    public string Title { get; init; } = "";
    public Dictionary<string, string> Metadata { get; init; } = new();

    public string ToJsonString() => JsonSerializer.Serialize(this);
}

/// <summary>How a deep link was shared (channel, feature...).</summary>
public sealed class AttributionLinkProperties
{
    public string Channel { get; init; } = "";
    public string Feature { get; init; } = "";
    public List<string> Tags { get; init; } = new();

    public string ToJsonString() => JsonSerializer.Serialize(this);
}

/// <summary>The session's answer: the opened link, its properties, or an error.</summary>
public delegate void AttributionSessionCallback(AttributionUniversalObject? universalObject, AttributionLinkProperties? linkProperties, string? error);
