using System.Collections;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>Starts routines on behalf of objects that are not scene components, on the host component.</summary>
public class CoroutineHelper
{
    public Component m_parentObj;

    public CoroutineHelper(Component parentObj)
    {
        m_parentObj = parentObj;
    }

    public Routine StartCoroutine(IEnumerator routine) => m_parentObj.StartCoroutine(routine);

    public void StopCoroutine(Routine? handle)
    {
        if (handle != null) m_parentObj.StopCoroutine(handle);
    }

    public void StopAllCoroutine() => m_parentObj.StopAllCoroutines();
}
