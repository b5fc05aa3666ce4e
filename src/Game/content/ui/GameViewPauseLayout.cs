/*
 * Builds the pause menu as a hidden, dimmed screen with a card that holds a title and three
 * buttons. Nothing is returned or stored and no click is wired here, so other code has to reach
 * the panel and its buttons through the public name constants.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Color = Engine.Rendering.Color;
using static DiceSiege.GameViewKit;

namespace DiceSiege;

/// <summary>The pause menu over the battle: a dimmed screen and a card with RESUME, SETTINGS and QUIT.</summary>
public static class GameViewPauseLayout
{
    public const string PanelName = "PauseObj";
    public const string ResumeName = "ResumeBtn", SettingsName = "PauseSetBtn", QuitName = "QuitBtn";

    public static void Build(Transform root)
    {
        var pause = Dim(root, PanelName, new Color(0.02f, 0.05f, 0.15f, 0.7f));
        var card = Card(pause.Transform, "Card", Palette.Cream, Center, new Vector2(0, 20), new Vector2(520, 620));
        var c = card.Transform;
        Text(c, "Title", "PAUSED", 60, Top, new Vector2(0, -40), new Vector2(460, 80), Palette.Blue);
        Labelled(c, ResumeName, "RESUME", Palette.Green, Center, new Vector2(0, 70), new Vector2(400, 116), 52);
        Labelled(c, SettingsName, "SETTINGS", Palette.Blue, Center, new Vector2(0, -72), new Vector2(400, 104), 44);
        Labelled(c, QuitName, "QUIT", new Color(0.36f, 0.45f, 0.62f), Center, new Vector2(0, -200), new Vector2(400, 104), 44);
        // Hidden as a whole once it is complete, so activating this one object brings up the card
        // and its buttons together.
        pause.Owner.SetActive(false);
    }
}
