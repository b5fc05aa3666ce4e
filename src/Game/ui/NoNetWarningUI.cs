using Engine.Scene;
using Engine.UI;

namespace DiceSiege;

/// <summary>The warning shown when the device has no network; it sorts by its own canvas order.</summary>
public class NoNetWarningUI : Behaviour, UIInterface
{
    public const string CardName = "Card";
    public const string OkButtonName = "OkBtn";

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.OverrideSorting = true;
        // The panel's own OK button puts it away, so a press behind it can be tried again.
        Owner.FindChild(CardName + "/" + OkButtonName)?.GetComponent<Button>()?.OnClick.AddListener(Hide);
    }

    public void Show() => Owner.SetActive(true);

    public void Hide() => Owner.SetActive(false);

    public void Close() => SceneObject.Destroy(Owner);
}
