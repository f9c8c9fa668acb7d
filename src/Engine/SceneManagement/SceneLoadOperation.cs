namespace Engine.SceneManagement;

/// <summary>
/// An asynchronous scene load that takes one step a frame, its progress reported after each. A scene of
/// the build list is half done after one frame and loaded on the next; a scene of a bundle is built a
/// number of objects a frame, its progress the share made so far.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    readonly IEnumerator<float> _steps;

    internal SceneLoadOperation(Func<SceneLoadOperation, IEnumerable<float>> steps) => _steps = steps(this).GetEnumerator();

    /// <summary>The loaded scene; null until done, and when a scene of a bundle could not be made.</summary>
    public Scene? Scene { get; internal set; }

    protected internal override void Advance()
    {
        if (_steps.MoveNext())
            Progress = _steps.Current;
        else
            Complete();
    }

    /// <summary>Runs every remaining step at once.</summary>
    internal Scene? RunToEnd()
    {
        while (_steps.MoveNext())
        {
        }
        Complete();
        return Scene;
    }
}
