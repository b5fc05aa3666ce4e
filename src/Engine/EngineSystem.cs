namespace Engine;

/// <summary>
/// An engine service that the frame loop drives (physics, navigation, tweens, audio, drawing, the
/// UI...). Each hook belongs to one phase of the frame (see <see cref="Runtime"/>); systems run in
/// the order they were added, the engine's own in the order <see cref="Runtime.Create"/> adds them.
/// Each hook is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>First in the frame, before the start calls (pointer delivery).</summary>
    void BeginFrame() { }
    /// <summary>After the behaviours' FixedUpdate, once per physics step.</summary>
    void FixedStep(float dt) { }
    /// <summary>After the behaviours' Update and the frame routines.</summary>
    void Update(float dt) { }
    /// <summary>After the behaviours' LateUpdate, before drawing.</summary>
    void LateUpdate(float dt) { }
    /// <summary>The frame's drawing (nothing to do headless).</summary>
    void Draw() { }
    /// <summary>After end-of-frame destruction and scene loads.</summary>
    void EndFrame() { }
    /// <summary>The runtime is going away.</summary>
    void Shutdown() { }
}
