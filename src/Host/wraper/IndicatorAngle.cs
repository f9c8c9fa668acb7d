using Engine;

namespace Wraper;

/// <summary>Hands an angle to the materials of indicator renderers as "_Angle".</summary>
public class IndicatorAngle : Behaviour
{
    public const string AngleProperty = "_Angle";

    public MeshRenderer[] renders = [];
    public float angle = 24;

    public void setAngle(float angle)
    {
        this.angle = angle;
        foreach (var renderer in renders)
            renderer?.Material.SetFloat(AngleProperty, angle);
    }
}
