using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;

namespace DiceSiege;

/// <summary>
/// Keeps an overlay see-through for a moment after it is shown (while the battle's last moment
/// plays out under it), then fades it in. Only its look waits: it is shown, and holds every
/// press, at once.
/// </summary>
public sealed class HoldOverlay : Behaviour
{
    public const float FadeSeconds = 0.2f;
    private float _hold;
    private float _fade = FadeSeconds;
    private Graphic[]? _parts;
    private Color[]? _colours;

    /// <summary>Keeps the overlay see-through for <paramref name="seconds"/> from now.</summary>
    public void Hold(float seconds)
    {
        if (_parts == null)
        {
            _parts = Owner.GetComponentsInChildren<Graphic>(true);
            _colours = _parts.Select(p => p.Color).ToArray();
        }
        _hold = seconds;
        _fade = 0;
        Apply(0);
    }

    protected override void LateUpdate()
    {
        if (_hold > 0)
        {
            _hold -= Time.DeltaTime;
            Apply(0);
            return;
        }
        if (_fade >= FadeSeconds) return;
        _fade += Time.DeltaTime;
        Apply(System.Math.Clamp(_fade / FadeSeconds, 0f, 1f));
    }

    protected override void OnDisable()
    {
        _hold = 0;
        _fade = FadeSeconds;
        Apply(1);
    }

    private void Apply(float k)
    {
        if (_parts == null || _colours == null) return;
        for (int i = 0; i < _parts.Length; i++) _parts[i].Color = _colours[i].WithAlpha(_colours[i].A * k);
    }
}
