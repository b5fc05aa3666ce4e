namespace Engine;

/// <summary>
/// An engine service that the frame loop drives (physics, navigation, tweens, audio...).
/// Systems run in the order they were added; each hook is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After the behaviours' FixedUpdate, once per physics step.</summary>
    void FixedStep(float dt) { }
    /// <summary>After the behaviours' Update and the frame routines.</summary>
    void Update(float dt) { }
    /// <summary>After the behaviours' LateUpdate, before drawing.</summary>
    void LateUpdate(float dt) { }
    /// <summary>After end-of-frame destruction.</summary>
    void EndFrame() { }
    /// <summary>The runtime is going away.</summary>
    void Shutdown() { }
}
