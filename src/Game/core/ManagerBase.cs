namespace DiceSiege;

/// <summary>Base of the registry's named managers.</summary>
public abstract class ManagerBase
{
    public virtual void Init() { }
    public virtual void Depose() { }
}
