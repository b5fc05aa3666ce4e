namespace DiceSiege;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter = 0,
}

/// <summary>The largest size a banner may take, in units of the 750 × 1664 reference canvas.</summary>
public readonly record struct BannerAdSize(int Width, int Height)
{
    public static readonly BannerAdSize Width320Height50 = new(320, 50);
    public static readonly BannerAdSize Width300Height250 = new(300, 250);
}
