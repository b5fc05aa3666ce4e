namespace DiceSiege;

/// <summary>A side's castle: it never moves or attacks, and its fall ends the level.</summary>
public class CastleRole : Role
{
    /// <summary>Takes the castle row's life (the level set-up calls it).</summary>
    public void Init()
    {
        var row = soldiers ?? throw new InvalidOperationException($"{Owner.Name}: the castle has no Soldiers row");
        Life = row.Life;
    }
}
