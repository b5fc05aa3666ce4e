using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Engine.Storage;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;

namespace DiceSiege;

// The settings panel (sound and vibration switches) and the HUD's sounds and camera moves.
public partial class GameView
{
    // ---- settings ----

    public void IsOpenSetObjEvent() => SetGoObj.SetActive(!SetGoObj.ActiveSelf);

    // The panel stays open while the player sets both switches; the gear or Esc closes it.
    public void SetSoundEvent()
    {
        UnitFactory.isOpenMusie = !UnitFactory.isOpenMusie;
        ShowToggle(SoundBtn, "Image_yes", "Image_no", UnitFactory.isOpenMusie);
    }

    public void SetShockEvent()
    {
        UnitFactory.IsShock = !UnitFactory.IsShock;
        ShowToggle(ShockBtn, "Shock_yes", "Shock_no", UnitFactory.IsShock);
    }

    private static void ShowToggle(Button button, string yes, string no, bool on)
    {
        button.Transform.Find(yes)?.Owner.SetActive(on);
        button.Transform.Find(no)?.Owner.SetActive(!on);
    }

    public void PlaySound(string audio)
    {
        if (!UnitFactory.isOpenMusie) return;
        Globals.Instance.audioManager?.PlayEF(audio);
    }

    private static void Vibrate()
    {
        if (UnitFactory.IsShock) UnitFactory.Shock();
    }

    private void PlayCamera(string state)
    {
        if (mainCameraAnimaotr != null && mainCameraAnimaotr.HasState(state)) mainCameraAnimaotr.Play(state);
    }
}
