using Engine.Inputs;

namespace DiceSiege;

/// <summary>
/// Clicks on the stand-in ads, read at the start of the frame so the press can be claimed before
/// the game sees it: a full-screen ad takes every press, a banner the presses that land on it.
/// </summary>
internal static class AdOverlayInput
{
    public static void Handle()
    {
        if (!Input.RawButtonDown(0)) return;
        var layout = AdOverlayLayout.ForScreen();
        var p = layout.PointerToCanvas(Input.MousePosition);
        var overlay = MediationSdk.ActiveOverlay;
        if (overlay != null)
        {
            Input.ClaimPointer();
            if (AdOverlayLayout.CloseButton.Contains(p)) overlay.Close();
            return;
        }
        foreach (var size in MediationSdk.VisibleBanners)
        {
            if (!AdOverlayLayout.Banner(size).Contains(p)) continue;
            Input.ClaimPointer();
            return;
        }
    }
}
