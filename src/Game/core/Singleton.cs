namespace DiceSiege;

/// <summary>One instance of a plain class, created on first use; safe from any thread.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static readonly object lockObj = new();
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                lock (lockObj)
                {
                    instance ??= new T();
                }
            }
            return instance;
        }
    }
}
