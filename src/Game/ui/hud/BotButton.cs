using Engine.UI;

namespace DiceSiege;

/// <summary>
/// One of the HUD's buttons as a player would see it: its field name, its box on the screen in
/// pixels (origin bottom left, y up), and whether a press at its centre would reach it now
/// (it is interactable and nothing lies over it).
/// </summary>
public readonly record struct BotButton(string Name, Rect ScreenRect, bool Interactable);
