using Engine;

/// <summary>A marker whose position the authoring tool writes into a scene's map configuration.</summary>
public sealed class ScenePos : Behaviour
{
    /// <summary>The marker's colour in the authoring tool.</summary>
    public Color color = Color.White;
    /// <summary>The marker's radius in the authoring tool.</summary>
    public float radius = 1.0f;
}
