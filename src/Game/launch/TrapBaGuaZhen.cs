using System.Collections;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>The eight-trigram board: shattering it removes it after its break-up has played.</summary>
public class TrapBaGuaZhen : Behaviour
{
    public const float BreakSeconds = 2.5f;

    public void PoSui() => StartCoroutine(DesFragment());

    public IEnumerator DesFragment()
    {
        yield return new WaitForSeconds(BreakSeconds);
        SceneObject.Destroy(Owner);
    }
}
