namespace Host;

/// <summary>One distinct script error and how often it was raised.</summary>
public sealed class ScriptErrorReport(string text)
{
    /// <summary>The message and traceback as <see cref="ScriptErrorText"/> wrote them.</summary>
    public string Text { get; } = text;

    public int Count { get; internal set; } = 1;

    /// <summary>Raised each time the error is raised again.</summary>
    public event Action<ScriptErrorReport>? Repeated;

    internal void Repeat()
    {
        Count++;
        Repeated?.Invoke(this);
    }
}
