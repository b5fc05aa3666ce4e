namespace DiceSiege;

/// <summary>Base of the records handed to a view when it is shown.</summary>
public class ViewDataBase
{
}
