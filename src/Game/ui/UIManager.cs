using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The view manager: finds the views authored as direct children of the UI root once, at start-up,
/// and shows or closes them by object name.
/// </summary>
public class UIManager : ManagerBase
{
    public Transform m_canvas;
    public Dictionary<string, ViewBase> m_viewbase = new(StringComparer.Ordinal);
    public Camera? m_uicamere;

    public UIManager(Transform uiCanvas)
    {
        m_canvas = uiCanvas;
    }

    public override void Init()
    {
        m_viewbase = new Dictionary<string, ViewBase>(StringComparer.Ordinal);
        foreach (var child in m_canvas.Children)
        {
            var view = child.Owner.GetComponent<ViewBase>();
            if (view == null) continue;
            // Views are addressed by name only; two with one name would make one of them unreachable.
            if (!m_viewbase.TryAdd(child.Owner.Name, view))
                throw new InvalidOperationException($"two views under the UI root are named '{child.Owner.Name}'");
        }
    }

    /// <summary>The camera that draws the UI: the first one on the canvas or under it, kept once found.</summary>
    public Camera? UIcamere
    {
        get
        {
            if (m_uicamere != null && m_uicamere.Exists) return m_uicamere;
            m_uicamere = m_canvas.Owner.GetComponentInChildren<Camera>();
            return m_uicamere;
        }
    }

    /// <summary>Activates the named view and hands it the data; nothing when no view has that name.</summary>
    public ViewBase? ShowView(string name, ViewDataBase? data)
    {
        if (!m_viewbase.TryGetValue(name, out var view) || !view.Exists) return null;
        view.Owner.SetActive(true);
        view.ShowView(data);
        return view;
    }

    /// <summary>Runs the named view's deactivation step; nothing when no view has that name.</summary>
    public void CloseView(string name)
    {
        if (m_viewbase.TryGetValue(name, out var view) && view.Exists) view.Deactivate();
    }

    public override void Depose() { }
}
