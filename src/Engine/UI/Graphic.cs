using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A visible user-interface element inside a canvas.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer event system can hit this graphic; false lets events through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Graphic '{Name}' needs a RectTransform; create its object with GameObject.Create<RectTransform>.");

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Whether a screen point lies on this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ScreenRect.Contains(screenPoint);

    /// <summary>Adds the commands that draw this graphic.</summary>
    protected internal abstract void AddDrawCommands(DrawList list);
}
