namespace DiceSiege;

public enum AdOverlayKind
{
    Interstitial = 0,
    RewardedVideo = 1,
}

/// <summary>
/// A full-screen ad on show. It exists with or without a window: a player clicks its button, a
/// test or the autoplay bot calls <see cref="Close"/> or <see cref="WatchToEnd"/>. The countdown
/// runs on game time.
/// </summary>
public sealed class AdOverlay
{
    internal AdOverlay(AdOverlayKind kind, string adUnitId, float seconds)
    {
        Kind = kind;
        AdUnitId = adUnitId;
        Length = System.Math.Max(0f, seconds);
        SecondsLeft = Length;
    }

    public AdOverlayKind Kind { get; }
    internal string AdUnitId { get; }
    /// <summary>The countdown's full length: the wait before closing, or the video's length.</summary>
    public float Length { get; }
    public float SecondsLeft { get; private set; }
    /// <summary>The countdown has run out: an interstitial may close, a video has earned its reward.</summary>
    public bool Finished { get; private set; }
    public bool IsOpen { get; private set; } = true;

    /// <summary>An interstitial closes only after its countdown; a video may be skipped at any time (without reward).</summary>
    public bool CanClose => IsOpen && (Finished || Kind == AdOverlayKind.RewardedVideo);

    /// <summary>Fraction of the countdown that has passed, 0 to 1.</summary>
    public float Progress => Length <= 0 ? 1f : 1f - SecondsLeft / Length;

    /// <summary>Closes the ad as the close (or skip) button does; false when it may not close yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsOpen = false;
        MediationSdk.OverlayClosed(this);
        return true;
    }

    /// <summary>Lets the countdown run out at once (a video grants its reward), then closes.</summary>
    public bool WatchToEnd()
    {
        if (!IsOpen) return false;
        Advance(SecondsLeft);
        return Close();
    }

    internal void Advance(float dt)
    {
        if (!IsOpen || Finished) return;
        SecondsLeft = System.Math.Max(0f, SecondsLeft - dt);
        if (SecondsLeft > 0f) return;
        Finished = true;
        MediationSdk.OverlayFinished(this);
    }
}
