using System.Numerics;
using scenelib;

/// <summary>Turns its object 100 degrees a second about the world's vertical axis.</summary>
public sealed class Rotate : ScriptBehaviour
{
    private const float DegreesPerSecond = 100;

    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        // Kept within one turn: an angle that grows for hours loses the precision of its small steps.
        angle.Y = (angle.Y + Time.DeltaTime * DegreesPerSecond) % 360;
        Transform.EulerAngles = angle;
    }
}
