/*
 * Collision callbacks add an object to a public list on enter, without duplicates, and drop it on
 * the first exit.
 */
using Engine.Scene;

namespace DiceSiege;

/// <summary>Keeps the objects currently touching this one's collider.</summary>
public class LineCheck : Behaviour
{
    public bool IsTerrain;
    public List<SceneObject> ObjList = new();

    protected override void Start()
    {
        // Swaps in a new list, so a reference taken before Start stops seeing updates.
        ObjList = new List<SceneObject>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!ObjList.Contains(collision.Other)) ObjList.Add(collision.Other);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        ObjList.Remove(collision.Other);
    }
}
