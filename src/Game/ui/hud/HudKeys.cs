using Engine.Platform;
using Engine.Timing;
using Engine.Host;
using Engine.Inputs;
using Engine.Scene;
using Engine.UI;

namespace DiceSiege;

/// <summary>
/// The keyboard of a desktop player and the pause menu. Esc closes a closable ad or the open panel,
/// otherwise opens the pause menu (resume, settings, quit) before or during a battle; Space or
/// Enter presses the screen's main button. While the pause menu is up, or the settings panel is
/// open during a battle, the battle's time stands still.
/// </summary>
public sealed class HudKeys : Behaviour
{
    private GameView? _view;
    private SceneObject? _pause;
    private bool _holding;
    private float _scaleBefore = 1f;

    /// <summary>Whether the pause menu is up.</summary>
    public bool Paused => _pause != null && _pause.ActiveSelf;

    /// <summary>Whether the battle's time is being held still by the pause menu or the settings panel.</summary>
    public bool HoldingTime => _holding;

    protected override void Start()
    {
        _view = GetComponent<GameView>();
        _pause = Transform.Find(GameViewPauseLayout.PanelName)?.Owner;
        if (_pause == null) return;
        ButtonOf(GameViewPauseLayout.ResumeName)?.OnClick.AddListener(Resume);
        ButtonOf(GameViewPauseLayout.SettingsName)?.OnClick.AddListener(OpenSettings);
        ButtonOf(GameViewPauseLayout.QuitName)?.OnClick.AddListener(Quit);
    }

    private Button? ButtonOf(string name) => _pause!.Transform.Find("Card/" + name)?.Owner.GetComponent<Button>();

    protected override void Update()
    {
        if (_view == null || _pause == null) return;
        bool alt = Input.GetKey(Keys.LeftAlt) || Input.GetKey(Keys.RightAlt);
        if (Input.GetKeyDown(Keys.Escape)) Escape();
        // Alt+Enter belongs to the window (fullscreen).
        else if (!alt && (Input.GetKeyDown(Keys.Space) || Input.GetKeyDown(Keys.Enter) || Input.GetKeyDown(Keys.KeypadEnter))) PressMain();
        HoldTime();
    }

    protected override void OnDisable()
    {
        if (_holding) Time.TimeScale = _scaleBefore;
        _holding = false;
    }

    /// <summary>What Esc does: the first of closing an ad, resuming, closing the settings, pausing.</summary>
    public void Escape()
    {
        var v = _view!;
        if (MediationSdk.ActiveOverlay is { } ad)
        {
            if (ad.CanClose) ad.Close();
            return;
        }
        if (Paused) { Resume(); return; }
        if (v.SetGoObj.ActiveSelf) { v.SetGoObj.SetActive(false); return; }
        if (PageOpen(v)) return;
        if (Globals.Instance.CurGameType is Globals.GameType.GameIng or Globals.GameType.GameReday) _pause!.SetActive(true);
    }

    /// <summary>Space or Enter: the main button of what is on screen, as if clicked.</summary>
    public void PressMain()
    {
        var v = _view!;
        if (MediationSdk.ActiveOverlay != null) return;
        if (Paused) { Resume(); return; }
        var shown = v.BotButtons();
        foreach (var (name, button) in MainButtons(v))
            if (shown.Any(b => b.Name == name && b.Interactable))
            {
                button.OnClick.Invoke();
                return;
            }
    }

    /// <summary>The main buttons, the page's before the pre-battle panel's: CONTINUE, CLAIM, CONTINUE, BATTLE.</summary>
    private static IEnumerable<(string, Button)> MainButtons(GameView v)
    {
        yield return (nameof(GameView.r_contionBtn), v.r_contionBtn);
        yield return (nameof(GameView.w_x1Btn), v.w_x1Btn);
        yield return (nameof(GameView.f_x1Btn), v.f_x1Btn);
        yield return (nameof(GameView.startGameBtn), v.startGameBtn);
    }

    /// <summary>A page that has the screen: the first-use notice, the waiting overlay, a result or the reward.</summary>
    private static bool PageOpen(GameView v) =>
        v.NoticeObj.ActiveInHierarchy || v.WatileView.ActiveInHierarchy || v.m_result.ActiveInHierarchy || v.GetRewarViewObj.ActiveInHierarchy;

    public void Resume() => _pause?.SetActive(false);

    private void OpenSettings()
    {
        _pause!.SetActive(false);
        _view!.SetGoObj.SetActive(true);
    }

    private static void Quit()
    {
        Log.Info("quit from the pause menu");
        FrameLoop.RequestStop(0);
    }

    private void HoldTime()
    {
        bool hold = Paused || (_view!.SetGoObj.ActiveInHierarchy && Globals.Instance.CurGameType == Globals.GameType.GameIng);
        if (hold == _holding) return;
        if (hold)
        {
            _scaleBefore = Time.TimeScale;
            Time.TimeScale = 0;
        }
        else Time.TimeScale = _scaleBefore;
        _holding = hold;
    }
}
