using Engine.Platform;
using Engine.UI;

namespace DiceSiege;

public partial class GameView
{
    /// <summary>Under the notice's links: the address of a link that could not be opened. Empty until then.</summary>
    public Label? LinkAddressTxt;

    /// <summary>Opens a link in the browser; where nothing can open it, shows its address on the notice instead.</summary>
    public void OpenLink(string url)
    {
        bool opened = Device.OpenURL(url);
        bool web = Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        if (LinkAddressTxt != null) LinkAddressTxt.Text = opened || !web ? "" : "Open in your browser: " + uri!.AbsoluteUri;
    }
}
