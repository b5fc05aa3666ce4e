using Engine.Navigation;

namespace DiceSiege;

/// <summary>A side's castle: it never moves or attacks, and its fall ends the level.</summary>
public class CastleRole : Role
{
    /// <summary>Where the soldiers besieging this castle stand: the gate takes only a few, the rest spread along the front.</summary>
    public readonly StandingPlaces m_places = new();

    /// <summary>Takes the castle row's life (the level set-up calls it).</summary>
    public void Init()
    {
        var row = soldiers ?? throw new InvalidOperationException($"{Owner.Name}: the castle has no Soldiers row");
        Life = row.Life;
    }
}
