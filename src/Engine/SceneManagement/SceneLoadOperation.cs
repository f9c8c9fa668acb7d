namespace Engine.SceneManagement;

/// <summary>An asynchronous scene load: half done after one frame, loaded on the next.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    readonly int _buildIndex;

    internal SceneLoadOperation(int buildIndex) => _buildIndex = buildIndex;

    public Scene? Scene { get; private set; }

    protected internal override void Advance()
    {
        if (Progress < 0.5f)
        {
            Progress = 0.5f;
            return;
        }
        Scene = SceneManager.Load(_buildIndex);
        Complete();
    }
}
