using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>A constant spin about the object's own axes, in real time so it keeps turning while the game is paused.</summary>
public class EffectRotate : Behaviour
{
    public float SpeedX;
    public float SpeedY;
    public float SpeedZ;
    public Transform? mTransform;

    protected override void Awake()
    {
        mTransform = Transform;
    }

    protected override void Update()
    {
        (mTransform ?? Transform).Rotate(new Vector3(SpeedX, SpeedY, SpeedZ) * Time.UnscaledDeltaTime);
    }
}
