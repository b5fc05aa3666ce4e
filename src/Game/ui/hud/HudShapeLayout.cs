using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Scene;
using Engine.UI;
using static DiceSiege.GameViewKit;

namespace DiceSiege;

/// <summary>
/// Lays the HUD out for the window's shape whenever the window changes size: in a wide window
/// the level, the queue and the pre-battle panel move into the side columns (see
/// <see cref="HudShape"/>); back in a tall one they return to where they were authored. The
/// health bars are put over the castles again while the camera settles on its new framing.
/// </summary>
public sealed class HudShapeLayout : Behaviour
{
    /// <summary>How long after a change of size the health bars keep following the camera's glide, in real seconds.</summary>
    private const float BarFollowSeconds = 1.5f;

    private readonly record struct Authored(RectTransform Rect, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta, Vector3 Scale);

    private GameView? _view;
    private readonly List<Authored> _authored = new();
    private int _width = -1, _height = -1;
    private bool? _wide;
    private Vector3? _playerCastle, _enemyCastle;
    private float _barsUntil;

    /// <summary>Whether the HUD is laid out wide now.</summary>
    public bool Wide => _wide == true;

    protected override void Awake() => MsgMng.AddListener(MsgTypeEnum.CreaterUIZuoBiao, RememberCastles);

    protected override void OnDestroy() => MsgMng.RemoveListener(MsgTypeEnum.CreaterUIZuoBiao, RememberCastles);

    private void RememberCastles(Msg msg)
    {
        _playerCastle = msg.GetParam<Vector3>(0);
        _enemyCastle = msg.GetParam<Vector3>(1);
    }

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        _view ??= GetComponent<GameView>();
        if (_view == null) return;
        float now = (float)Runtime.Current.UnscaledTimeD;
        if (Screen.Width != _width || Screen.Height != _height)
        {
            bool first = _width < 0;
            _width = Screen.Width;
            _height = Screen.Height;
            bool wide = HudShape.IsWide(_width, _height);
            // A wide window may change how much room its sides have: lay it out again.
            if (wide != _wide || wide) Lay(_view, wide);
            _wide = wide;
            if (!first) _barsUntil = now + BarFollowSeconds;
        }
        if (now < _barsUntil && _playerCastle is { } p && _enemyCastle is { } e)
        {
            GameView.PlaceBar(p, _view.m_blueHpFather);
            GameView.PlaceBar(e, _view.m_redHpFather);
        }
    }

    private void Lay(GameView v, bool wide)
    {
        var levelText = v.m_levelTxt.RectTransform;
        var levelPill = levelText.Owner.Transform.Parent!.Owner.FindChild("LevelPill")!.GetComponent<RectTransform>()!;
        var ready = v.mainHandViewObj.GetComponent<RectTransform>()!;
        var hint = v.s2_show2.GetComponent<RectTransform>()!;
        var start = Rect(v.startGameBtn);
        var sword = Rect(v.m_addSworsmanBtn);
        var cd = Rect(v.m_addCavalryBtn);
        var arrow = hint.Transform.Find("Arrow")!.Owner.GetComponent<RectTransform>()!;
        var bubble = hint.Transform.Find("Bubble")!.Owner.GetComponent<RectTransform>()!;
        var queue = v.CenterObj.GetComponent<RectTransform>()!;
        var moved = new[] { levelText, levelPill, ready, hint, start, sword, cd, arrow, bubble, queue };
        if (_authored.Count == 0)
            foreach (var r in moved) _authored.Add(new Authored(r, r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta, r.Transform.LocalScale));

        if (!wide)
        {
            foreach (var a in _authored)
            {
                a.Rect.AnchorMin = a.AnchorMin;
                a.Rect.AnchorMax = a.AnchorMax;
                a.Rect.Pivot = a.Pivot;
                a.Rect.SizeDelta = a.SizeDelta;
                a.Rect.AnchoredPosition = a.Position;
                a.Rect.Transform.LocalScale = a.Scale;
            }
            return;
        }

        levelPill.Place(TopLeft, HudShape.LevelPillAt, levelPill.SizeDelta);
        levelText.Place(TopLeft, HudShape.LevelPillAt + new Vector2(5, -2), levelText.SizeDelta);
        var foot = new Vector2(1f, 0f);
        ready.Place(foot, HudShape.ReadyPanelAt, Vector2.Zero);
        hint.Place(foot, HudShape.ReadyPanelAt, Vector2.Zero);
        cd.AnchoredPosition = new Vector2(0, HudShape.CdCardY);
        sword.AnchoredPosition = new Vector2(0, HudShape.SwordsmanCardY);
        start.AnchoredPosition = new Vector2(0, HudShape.StartY);
        arrow.AnchoredPosition = new Vector2(0, HudShape.ArrowY);
        bubble.AnchoredPosition = new Vector2(0, HudShape.BubbleY);
        var (at, scale) = HudShape.Queue(_width, _height);
        queue.Place(Vector2.Zero, at, Vector2.Zero);
        queue.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    private static RectTransform Rect(Button b) => b.GetComponent<RectTransform>()!;
}
