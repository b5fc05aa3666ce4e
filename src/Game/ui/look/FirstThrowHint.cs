using System.Numerics;
using Engine.Scene;
using Engine.UI;
using static DiceSiege.GameViewKit;
using Color = Engine.Rendering.Color;

namespace DiceSiege;

/// <summary>
/// Teaches the first throw: on the first level the ready screen's bubble says how a battle is
/// played, and once the battle runs a hint over the player's half of the field says how to throw,
/// until the player's first die flies.
/// </summary>
public sealed class FirstThrowHint : Behaviour
{
    public const string ThrowText = "Drag back to aim, let go to throw!";
    public const string ReadyText = "Tap BATTLE!, then drag to throw";
    public const string UpgradeText = "Upgrade, then battle!";

    public GameView? View;
    public SceneObject? Panel;
    public Label? ReadyBubble;

    private bool _thrown;
    private float _clock;
    private Action<Msg>? _heard;

    /// <summary>True once the player has thrown a die since the HUD was made.</summary>
    public bool Thrown => _thrown;

    /// <summary>Adds the hint under <paramref name="root"/>, above the player's castle.</summary>
    public static void Build(Transform root, GameView v)
    {
        var holder = Node(root, "ThrowHint", Center, Vector2.Zero, Vector2.Zero);
        var hint = holder.Owner.AddComponent<FirstThrowHint>();
        var card = Card(holder.Transform, "Panel", new Color(0.04f, 0.08f, 0.2f, 0.88f), Center, new Vector2(0, -150), new Vector2(600, 96), radius: 40);
        card.RaycastTarget = false;
        Picture(card.Transform, "Arrow", GameViewArt.ArrowDown, Palette.Gold, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(40, 30));
        Text(card.Transform, "Text", ThrowText, 34, Center, new Vector2(30, 0), new Vector2(490, 70), Color.White);
        card.Owner.SetActive(false);
        hint.View = v;
        hint.Panel = card.Owner;
        hint.ReadyBubble = root.Find("FirstHint/Bubble/Text")?.Owner.GetComponent<Label>()
            ?? FindLabel(root, UpgradeText);
    }

    private static Label? FindLabel(Transform root, string text) =>
        root.Owner.GetComponentsInChildren<Label>(true).FirstOrDefault(l => l.Text == text);

    protected override void Start()
    {
        _heard = m =>
        {
            if (m.Args.Length > 0 && m.Args[0] is Dice { IsEnemyDie: true }) return;
            _thrown = true;
        };
        MsgMng.AddListener(MsgTypeEnum.ShootSetRoleEvent, _heard);
    }

    protected override void OnDestroy()
    {
        if (_heard != null) MsgMng.RemoveListener(MsgTypeEnum.ShootSetRoleEvent, _heard);
    }

    protected override void LateUpdate()
    {
        if (View == null || Panel == null) return;
        bool first = View.stageId == 1;
        if (ReadyBubble != null) ReadyBubble.Text = first && !_thrown ? ReadyText : UpgradeText;
        bool show = first && !_thrown && Globals.Instance.CurGameType == Globals.GameType.GameIng;
        if (Panel.ActiveSelf != show) Panel.SetActive(show);
        if (!show) return;
        _clock += Engine.Runtime.Current.UnscaledDeltaTime;
        float pulse = 1 + 0.035f * MathF.Sin(_clock * 5f);
        Panel.Transform.LocalScale = new Vector3(pulse, pulse, 1);
    }
}
