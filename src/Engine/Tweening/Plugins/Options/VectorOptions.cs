namespace Stagecraft.Tweening.Plugins.Options;

/// <summary>Options of a vector tween: the axis it is limited to, and whether values snap to whole numbers.</summary>
public struct VectorOptions
{
    public AxisConstraint AxisConstraint;
    public bool Snapping;

    public VectorOptions(AxisConstraint axisConstraint, bool snapping = false)
    {
        AxisConstraint = axisConstraint;
        Snapping = snapping;
    }
}
