namespace Engine.Rendering;

/// <summary>A 2D drawer registered with <see cref="RenderSystem.AddOverlay"/>; disposing removes it.</summary>
public sealed class OverlayHandle : IDisposable
{
    private readonly RenderSystem _system;

    internal OverlayHandle(RenderSystem system, string name, int order, long sequence, Action draw)
    {
        _system = system;
        Name = name;
        Order = order;
        Sequence = sequence;
        Draw = draw;
    }

    public string Name { get; }
    public int Order { get; }
    internal long Sequence { get; }
    internal Action Draw { get; }
    public bool Removed { get; private set; }

    /// <summary>Failures so far; the log hears only the first few so a broken drawer cannot flood it.</summary>
    internal int Failures { get; set; }

    public void Dispose()
    {
        if (Removed) return;
        Removed = true;
        _system.RemoveOverlay(this);
    }

    public override string ToString() => $"overlay {Name} ({Order})";
}
