using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// A face marker of a die: a child object named with its face's number, placed so that the
/// marker of the face pointing up is the highest of the six.
/// </summary>
public class TriggleScript : Behaviour
{
    public int point;
    /// <summary>Set while something lies inside the marker's own trigger volume, when it has one.</summary>
    public bool isTriggle;

    private int m_inside;

    protected override void OnTriggerEnter(Collider other)
    {
        m_inside++;
        isTriggle = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (m_inside > 0) m_inside--;
        isTriggle = m_inside > 0;
    }
}
