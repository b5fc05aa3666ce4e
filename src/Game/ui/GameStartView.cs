using System.Numerics;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace DiceSiege;

/// <summary>The start panel: the level and a play button that starts it once per showing.</summary>
public class GameStartView : ViewBase
{
    public Transform? window;
    public Button? playBtn;
    public Label? levelText;
    public GameStartViewData? mViewData;
    public bool mStartFlag;

    protected override void Start()
    {
        base.Start();
        playBtn?.OnClick.AddListener(startBtnListener);
    }

    public override void ShowView(ViewDataBase? data)
    {
        base.ShowView(data);
        mViewData = data as GameStartViewData;
        window?.DOScale(1f, 0.2f);
        // Without a stage row there is no level to name; the label keeps what it had.
        if (levelText != null && mViewData?.levelcfg != null) levelText.Text = "Level" + mViewData.levelcfg.Id;
        mStartFlag = false;
    }

    public void startBtnListener()
    {
        if (mStartFlag || mViewData?.startGameAction == null) return;
        mStartFlag = true;
        mViewData.startGameAction(mViewData.levelcfg);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (window == null || !window.Exists) return;
        window.DOKill(); // a scale-in still running must not undo the fold
        window.LocalScale = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        playBtn?.OnClick.RemoveListener(startBtnListener);
    }
}
