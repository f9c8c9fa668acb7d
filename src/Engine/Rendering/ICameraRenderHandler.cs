namespace Engine;

/// <summary>A component on a camera's object told when that camera has drawn its frame.</summary>
public interface IPostRenderHandler
{
    void OnPostRender();
}
