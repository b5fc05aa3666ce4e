using System.Numerics;
using Engine.Rendering.Textures;

namespace Engine.Rendering;

/// <summary>The part of a material's state that decides which draw call a surface joins.</summary>
internal readonly record struct MaterialKey(ShaderKind Shader, Texture? Texture, Vector2 Offset, Vector2 Scale, bool Transparent, float Angle, Color EmptyColor);
