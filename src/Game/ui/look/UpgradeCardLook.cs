using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace DiceSiege;

/// <summary>
/// Greys an upgrade card while the player cannot pay for it: the HUD then shows the video badge
/// in place of the price (the upgrade is still there, for a video), and the card's own colour
/// comes back as soon as the price shows again.
/// </summary>
public sealed class UpgradeCardLook : Behaviour
{
    public Color Colour;
    public SceneObject? Video;
    public Image? Face;
    public Image? Emblem;

    public static readonly Color Grey = Color.FromHex("#7d8596");

    /// <summary>True while the card is greyed.</summary>
    public bool Greyed { get; private set; }

    protected override void LateUpdate()
    {
        bool grey = Video != null && Video.ActiveSelf;
        if (grey == Greyed && Face != null && Face.Color == (grey ? Grey : Colour)) return;
        Greyed = grey;
        if (Face != null) Face.Color = grey ? Grey : Colour;
        if (Emblem != null) Emblem.Color = grey ? new Color(1, 1, 1, 0.7f) : Color.White;
    }
}
