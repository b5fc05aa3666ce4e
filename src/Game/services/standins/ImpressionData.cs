/*
 * Carries one impression's details from MediationSdk to its impression listeners, set once through
 * init-only properties; each of them is nullable, so a reader must handle absent values.
 */
namespace DiceSiege;

/// <summary>What the mediation reports about one ad impression.</summary>
public sealed class ImpressionData
{
    public string? AppVersion { get; init; }
    public string? AdUnitId { get; init; }
    public string? AdUnitName { get; init; }
    public string? AdUnitFormat { get; init; }
    public string? ImpressionId { get; init; }
    public string? Currency { get; init; }
    /// <summary>Absent when the network does not share its revenue.</summary>
    public double? PublisherRevenue { get; init; }
    public string? AdGroupId { get; init; }
    public string? AdGroupName { get; init; }
    public string? AdGroupType { get; init; }
    public int? AdGroupPriority { get; init; }
    public string? Country { get; init; }
    public string? Precision { get; init; }
    public string? NetworkName { get; init; }
    public string? NetworkPlacementId { get; init; }
    /// <summary>
    /// Written separately by MediationSdk.ImpressionJson; it repeats only the impression id,
    /// format, revenue and currency.
    /// </summary>
    public string? JsonRepresentation { get; init; }
}
