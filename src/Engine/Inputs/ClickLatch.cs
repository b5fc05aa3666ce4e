namespace Engine.Inputs;

/// <summary>
/// Keeps a quick tap from being lost between two samples of a button. A press and release that
/// both fall within one frame (a touchpad tap) leave the button up when it is read, but the
/// window still reports the release; such a release of a button never seen down is reported as
/// a press in this frame and the release in the next, so the interface sees a whole click.
/// </summary>
public sealed class ClickLatch
{
    private bool _realDown, _synthetic;
    private int _taps;

    /// <param name="down">Whether the button is down now.</param>
    /// <param name="releasedThisFrame">Whether the window saw it go up since the last sample.</param>
    /// <returns>Whether to report the button down this frame.</returns>
    public bool Sample(bool down, bool releasedThisFrame)
    {
        // Up again although it was up at the last sample: it went down and up in between.
        if (releasedThisFrame && !_realDown) _taps = System.Math.Min(_taps + 1, 2);
        _realDown = down;
        if (_synthetic)
        {
            // A tap's release comes the frame after its press.
            _synthetic = false;
            return false;
        }
        if (_taps > 0)
        {
            _taps--;
            _synthetic = true;
            return true;
        }
        return down;
    }
}
