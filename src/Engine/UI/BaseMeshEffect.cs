namespace Engine.UI;

/// <summary>A component that changes the mesh of the graphic on its object after the graphic built it.</summary>
public abstract class BaseMeshEffect : Behaviour
{
    protected Graphic? Graphic => GetComponent<Graphic>();

    internal abstract void ModifyMesh(UIVertexBuffer buffer);

    /// <summary>Makes the graphic build its mesh again with the effect's current settings.</summary>
    protected void Refresh() => Graphic?.SetVerticesDirty();

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();
}
