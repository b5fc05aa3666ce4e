namespace Engine.Animation;

/// <summary>
/// A method called by name on the components of an animated object when its state's time passes
/// <see cref="NormalizedTime"/> (0 = start, 1 = end of one cycle). The method takes no argument,
/// or one string, int, float or object, which receives <see cref="Argument"/>.
/// </summary>
public sealed record AnimEvent(float NormalizedTime, string Method, object? Argument = null);
