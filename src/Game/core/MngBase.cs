namespace DiceSiege;

/// <summary>
/// Base of the framework services. The constructor runs Init through the virtual slot, so a
/// derived service must create its containers in field initialisers, which run before it.
/// </summary>
public abstract class MngBase
{
    protected MngBase()
    {
        Init();
    }

    public virtual void Init() { }
    public virtual void Dispose() { }
}
