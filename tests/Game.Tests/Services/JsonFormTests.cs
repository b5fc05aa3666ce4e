/*
 * Compares hand-written JSON with what System.Text.Json produces for the same values, character
 * for character. Each theory serializes its input on the spot and holds the result against
 * AnalyticsSdk.ToJsonLine, the ToJsonString methods or MediationSdk.ImpressionJson. A field added
 * to a record must therefore be added to its writer too, in the same position. The cases lean on
 * values where the two could drift apart: nulls, unnamed enum values, very small numbers and text
 * that needs escaping.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DiceSiege.Tests;

/// <summary>
/// The analytics lines, the deep-link texts and the impression text are written field by field;
/// they must stay what the serializer writes for the same records (files and logs already hold that form).
/// </summary>
public class JsonFormTests
{
    private static readonly JsonSerializerOptions AnalyticsOptions = new()
    {
        Converters = { new JsonStringEnumConverter() },
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Texts that escape differently: quotes and backslashes, control characters, HTML-sensitive
    // characters, non-ASCII (the full-width colon the ad errors carry, Chinese), a lone surrogate.
    private const string Awkward = "a\"b\\c\n\t\u0001 <&'+> load_Failed：3 赢了 é \ud83c\udfb2";

    /// <summary>
    /// An enum value with no name, such as (AnalyticsProgressionStatus)9, is written as the bare
    /// number 9. The null! entries check that a missing text drops its field even where the type
    /// does not allow null, and 1e-7 checks the exponent form, 1E-07.
    /// </summary>
    public static TheoryData<AnalyticsEvent> Events => new()
    {
        new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Start, "1", "2", null, 3),
        new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Complete, "1", "AdOk", "7", null),
        new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Fail, Awkward, "", Awkward, -5),
        new AnalyticsProgressionEvent((AnalyticsProgressionStatus)9, "1", null!, null, int.MaxValue),
        new AnalyticsAdEvent(AnalyticsAdAction.FailedShow, AnalyticsAdType.RewardedVideo, "Mediation", "3"),
        new AnalyticsAdEvent((AnalyticsAdAction)(-1), (AnalyticsAdType)77, Awkward, null!),
        new AnalyticsErrorEvent(AnalyticsErrorSeverity.Error, "load_Interstitial_Failed_medsdk：3:NO_FILL"),
        new AnalyticsErrorEvent(AnalyticsErrorSeverity.Undefined, Awkward),
        new AnalyticsImpressionEvent("Fullscreen", 0.0125, "USD"),
        new AnalyticsImpressionEvent("Rewarded Video", 0.02, "USD"),
        new AnalyticsImpressionEvent("Banner", null, ""),
        new AnalyticsImpressionEvent(Awkward, 1e-7, Awkward),
        new AnalyticsImpressionEvent("x", 123456789.125, "EUR"),
    };

    /// <summary>
    /// The parameter is declared as AnalyticsEvent, so the serializer works from that base type's
    /// contract, not from the runtime type of the event.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void An_analytics_line_is_the_serializers(AnalyticsEvent e) =>
        Assert.Equal(JsonSerializer.Serialize(e, AnalyticsOptions), AnalyticsSdk.ToJsonLine(e));

    /// <summary>
    /// The three rows are untouched defaults, awkward text in keys as well as values, and nulls in
    /// place of texts and collections. "b" is added before "a" so that a writer ordering the
    /// entries differently from the serializer is caught.
    /// </summary>
    public static TheoryData<AttributionUniversalObject, AttributionLinkProperties> Links => new()
    {
        { new AttributionUniversalObject(), new AttributionLinkProperties() },
        {
            new AttributionUniversalObject { CanonicalIdentifier = "item/12", Title = Awkward, Metadata = new() { ["b"] = "2", ["a"] = Awkward, [Awkward] = "" } },
            new AttributionLinkProperties { Channel = "share", Feature = Awkward, Tags = new() { "one", Awkward, "" } }
        },
        {
            new AttributionUniversalObject { CanonicalIdentifier = null!, Title = "", Metadata = null! },
            new AttributionLinkProperties { Channel = null!, Feature = "f", Tags = null! }
        },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_deep_link_text_is_the_serializers(AttributionUniversalObject o, AttributionLinkProperties p)
    {
        Assert.Equal(JsonSerializer.Serialize(o), o.ToJsonString());
        Assert.Equal(JsonSerializer.Serialize(p), p.ToJsonString());
    }

    [Theory]
    [InlineData("imp-000001", "Banner", null, "USD")]
    [InlineData("imp-000042", "Fullscreen", 0.0125, "USD")]
    [InlineData("imp-999999", "Rewarded Video", 0.02, "USD")]
    [InlineData(Awkward, Awkward, 1e-9, Awkward)]
    public void An_impression_text_is_the_serializers(string id, string format, double? revenue, string currency)
    {
        // The order of these entries fixes the order of the four fields in the text. A null
        // revenue stays in as "publisher_revenue":null, because the default options do not skip
        // nulls.
        var expected = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["impression_id"] = id,
            ["adunit_format"] = format,
            ["publisher_revenue"] = revenue,
            ["currency"] = currency,
        });
        Assert.Equal(expected, MediationSdk.ImpressionJson(id, format, revenue, currency));
    }
}
