using Engine;

/// <summary>A marker whose position the authoring tool writes into a scene's map configuration.</summary>
public sealed class ScenePos : Behaviour
{
    public Color color = Color.White;
    public float radius = 1.0f;
}
