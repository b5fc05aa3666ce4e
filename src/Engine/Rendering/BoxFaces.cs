namespace Engine.Rendering;

/// <summary>
/// The sides of a box part. A part whose side always lies inside another part or on the ground
/// can leave it out: on a crowd of small models, every face saved is drawn a few hundred times less.
/// </summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Right = 1,   // +x
    Left = 2,    // −x
    Top = 4,     // +y
    Bottom = 8,  // −y
    Front = 16,  // +z
    Back = 32,   // −z
    All = Right | Left | Top | Bottom | Front | Back,
}
