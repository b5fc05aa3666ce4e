using Engine.Scene;
using Engine.Timing;
using Engine.UI;

namespace DiceSiege;

/// <summary>An animated loading indicator: its frames in turn, 0.03 s each, round and round.</summary>
public class LoadingUI : Behaviour, UIInterface
{
    public const float FrameSeconds = 0.03f;

    public Sprite[] loadImages = Array.Empty<Sprite>();
    public Image? loadingImage;
    public float _timing;

    protected override void Update() => UpdateAni(Time.DeltaTime);

    public void Show()
    {
        Owner.SetActive(true);
        ResetAni();
    }

    public void Hide() => Owner.SetActive(false);

    public void Close() => SceneObject.Destroy(Owner);

    public void ResetAni()
    {
        _timing = 0;
        UpdateAni(0);
    }

    public void UpdateAni(float deltaTime)
    {
        _timing += deltaTime;
        int count = loadImages.Length;
        if (count == 0) return; // a template without frames shows whatever its image holds
        int index = (int)(_timing / FrameSeconds);
        if (index >= count || index < 0)
        {
            _timing = 0;
            index = 0;
        }
        if (loadingImage != null) loadingImage.Sprite = loadImages[index];
    }
}
