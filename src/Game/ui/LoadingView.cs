using Engine.Platform;

namespace DiceSiege;

/// <summary>
/// The loading screen that covers start-up until the battle HUD is shown. Two seconds after it
/// starts it fires its scene-change callbacks (hiding itself first) if anyone subscribed.
/// </summary>
public class LoadingView : ViewBase
{
    public event CallbackHandler? ChangeSceneEvent;

    protected override void Start()
    {
        base.Start();
        Log.Info("Start----------->");
        // The timer service exists only after the registry's Init. The first scene's view starts before
        // that, so it registers on the first frame the service is there (see Update).
        var timers = Globals.Instance.timerManager;
        if (timers != null) timers.Regist(ChangeScene, 2f, 1);
        else _pending = true;
    }

    private bool _pending;

    protected override void Update()
    {
        base.Update();
        if (!_pending) return;
        var timers = Globals.Instance.timerManager;
        if (timers == null) return;
        _pending = false;
        timers.Regist(ChangeScene, 2f, 1);
    }

    public void ChangeScene(MyTimer timer)
    {
        Log.Info("ChangeScene----------->");
        var handlers = ChangeSceneEvent;
        if (handlers == null) return;
        Owner.SetActive(false);
        handlers();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A destroyed view must not be called back by a timer still counting down.
        _pending = false;
        Globals.Instance.timerManager?.RemoveTimer(ChangeScene);
    }
}
