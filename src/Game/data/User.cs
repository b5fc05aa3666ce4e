namespace DiceSiege;

/// <summary>The player record's keeper.</summary>
public class User : MonoSingleton<User>
{
    public void load() { }
}
