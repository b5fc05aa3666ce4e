using System.Numerics;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>The pool of visual effects.</summary>
public class EffectManager : MngBase
{
    private int m_id;

    public override void Init()
    {
        Globals.Instance.update += Update;
    }

    public void Update(float deltime) { }

    /// <summary>
    /// Shows the effect template at <paramref name="path"/> at a fixed place for
    /// <paramref name="existTime"/> seconds; returns its id, or 0 when no copy could be made.
    /// A plain copy for now: the pooled manager takes this over.
    /// </summary>
    public int AddEffect(Vector3 pos, string path, float existTime, Quaternion rotation, bool startCameraPath)
    {
        if (AssetStore.Load(path) is not SceneObject template) return 0;
        var effect = SceneObject.Instantiate(template, pos, rotation);
        SceneObject.Destroy(effect, existTime);
        return ++m_id;
    }
}
