namespace DiceSiege;

/// <summary>A utility panel that the UI root loads on demand and drives.</summary>
public interface UIInterface
{
    void Show();
    void Hide();
    void Close();
}
