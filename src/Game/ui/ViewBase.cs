using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// Base of the views that sit directly under the UI root and are shown and closed by name.
/// Closing a view runs its deactivation step, which in the base hides the view.
/// </summary>
public class ViewBase : Behaviour
{
    protected override void Start() { }

    protected override void Update() { }

    /// <summary>Called by the view manager each time the view is shown, with that showing's data.</summary>
    public virtual void ShowView(ViewDataBase? data) { }

    /// <summary>The deactivation step: the engine runs it when the view is hidden, the view manager
    /// runs it to close the view.</summary>
    protected override void OnDisable()
    {
        Owner.SetActive(false);
    }

    protected override void OnDestroy() { }

    /// <summary>Lets the view manager run the deactivation step by hand.</summary>
    internal void Deactivate() => OnDisable();
}
