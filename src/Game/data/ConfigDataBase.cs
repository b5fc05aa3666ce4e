namespace DiceSiege;

/// <summary>A table row: a record with an id.</summary>
public class ConfigDataBase : DataBase
{
    public int Id => Get<int>("id");
}
