using Engine.Scene;

namespace DiceSiege;

/// <summary>Marks a scene's common parent node; no behaviour.</summary>
public class CommonFather : Behaviour { }

/// <summary>Placed in scenes; no behaviour.</summary>
public class GravityController : Behaviour { }

/// <summary>Placed in scenes; no behaviour.</summary>
public class PlatformData : Behaviour { }
