using Engine.Scene;

namespace DiceSiege;

/// <summary>The loading view shown between start-up and the battle.</summary>
public class LoadingView : Behaviour
{
}
