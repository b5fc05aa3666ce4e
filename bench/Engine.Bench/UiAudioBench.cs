/*
 * Measures a UI tree of six panels with ten buttons each, then the synthesis of a tune and a set
 * of sounds. The UI is built once and used by both the raycast and the whole-frame figure, in a
 * runtime without a window. The audio figures need nothing from that tree and call the synthesiser
 * directly.
 */
using Engine.Samples;
using System.Numerics;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Bench;

/// <summary>The UI's per-frame walk (layout and hit test) over a HUD-sized tree, and synthesising the music.</summary>
public sealed class UiAudioBench : IBenchmark
{
    public string Name => "ui-audio";

    public IEnumerable<string> Run()
    {
        Log.ToConsole = false;
        Screen.HasWindow = false;
        Screen.Width = 450;
        Screen.Height = 1000;
        using var rt = Runtime.Create();
        var canvas = Ui.Canvas();
        // 60 buttons with labels in six panels: 126 graphics, more than any screen of the game.
        for (int p = 0; p < 6; p++)
        {
            var panel = Ui.Panel(canvas.Transform, $"Panel{p}", Color.White);
            // The panels are 260 high and 280 apart, from y -700 to 700, so they stack without
            // overlapping.
            panel.RectTransform.Place(new(0.5f), new(0, -700 + p * 280), new(700, 260));
            for (int b = 0; b < 10; b++)
            {
                var button = Ui.Button(panel.Transform, $"B{b}", $"Button {b}", Color.FromHex("#3DBE5A"), new Vector2(120, 100), 30);
                // The ten buttons sit in one row, from x -290 to 286 within the 700-wide panel.
                button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-290 + b * 64, 0);
            }
        }
        var ui = UISystem.Current;
        // The centre of the 450 by 1000 screen set above.
        var point = new Vector2(225, 500);
        yield return $"raycast over 126 graphics: {Measure.MedianMs(() => ui.Raycast(point), 400):0.000} ms, {Measure.BytesPerCall(() => ui.Raycast(point), 400):0} bytes";
        yield return $"headless frame with that UI: {Measure.MedianMs(() => { Engine.Inputs.Input.Poll(); rt.Tick(1f / 60f); }, 400):0.000} ms";

        // The lead repeats eight tokens eight times and the hat has 64 single tokens, both with a
        // factor of 0.5, so these two tracks have the same number of steps.
        var melody = new Melody(112)
            .Track(string.Concat(Enumerable.Repeat("C5 E5 G5 E5 F5 A5 G5 - ", 8)), Instrument.Lead, 0.5f)
            .Track(string.Concat(Enumerable.Repeat("C3:2 F3:2 ", 8)), Instrument.Bass)
            .Track(string.Concat(Enumerable.Repeat("x ", 64)), Instrument.Hat, 0.5f);
        // Every run renders the whole tune again, which is why ten runs and two warm-ups are used
        // here instead of the hundreds above.
        yield return $"render a {melody.Duration:0.0} s three-track tune: {Measure.MedianMs(() => melody.ToClip("bgm"), 10, warmup: 2):0.0} ms";
        yield return $"sound bank (7 timbres): {Measure.MedianMs(() => { SoundBank.Click(); SoundBank.Pop(); SoundBank.Whoosh(); SoundBank.Thud(); SoundBank.Chime(); SoundBank.Fanfare(); SoundBank.Coin(); }, 10, warmup: 2):0.0} ms";
    }
}
