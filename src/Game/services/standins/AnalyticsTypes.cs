using System.Text.Json.Serialization;

namespace DiceSiege;

/// <summary>Progression states of the analytics SDK.</summary>
public enum AnalyticsProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>Ad kinds of the analytics SDK.</summary>
public enum AnalyticsAdType
{
    Undefined = 0,
    RewardedVideo = 1,
    Interstitial = 2,
    Banner = 3,
}

/// <summary>Ad steps of the analytics SDK.</summary>
public enum AnalyticsAdAction
{
    Undefined = 0,
    Show = 1,
    FailedShow = 2,
    RewardReceived = 3,
    Request = 4,
    Loaded = 5,
}

/// <summary>Error severities of the analytics SDK.</summary>
public enum AnalyticsErrorSeverity
{
    Undefined = 0,
    Error = 4,
}

/// <summary>An event as the analytics SDK records it (one JSON line each in its file).</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(AnalyticsProgressionEvent), "progression")]
[JsonDerivedType(typeof(AnalyticsAdEvent), "ad")]
[JsonDerivedType(typeof(AnalyticsErrorEvent), "error")]
[JsonDerivedType(typeof(AnalyticsImpressionEvent), "impression")]
public abstract record AnalyticsEvent;

/// <summary>A level step; the third progression and the score are absent in some forms.</summary>
public sealed record AnalyticsProgressionEvent(AnalyticsProgressionStatus Status, string Progression1, string Progression2, string? Progression3, int? Score) : AnalyticsEvent;

public sealed record AnalyticsAdEvent(AnalyticsAdAction Action, AnalyticsAdType AdType, string SdkName, string Placement) : AnalyticsEvent;

public sealed record AnalyticsErrorEvent(AnalyticsErrorSeverity Severity, string Message) : AnalyticsEvent;

/// <summary>Revenue of an ad impression, taken from the mediation SDK's reports.</summary>
public sealed record AnalyticsImpressionEvent(string AdFormat, double? Revenue, string Currency) : AnalyticsEvent;

/// <summary>Answers of the tracking-permission request.</summary>
public interface IAnalyticsTrackingListener
{
    void TrackingConsentNotDetermined();
    void TrackingConsentRestricted();
    void TrackingConsentDenied();
    void TrackingConsentAuthorized();
}
