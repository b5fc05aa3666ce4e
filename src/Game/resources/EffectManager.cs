using Engine.Scene;

namespace DiceSiege;

/// <summary>The pool of visual effects.</summary>
public class EffectManager : MngBase
{
    public override void Init()
    {
        Globals.Instance.update += Update;
    }

    public void Update(float deltime) { }
}
