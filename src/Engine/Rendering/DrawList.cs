namespace Engine.Rendering;

/// <summary>The commands that draw one frame, in order.</summary>
public sealed class DrawList
{
    readonly List<RenderCommand> _commands = [];

    public IReadOnlyList<RenderCommand> Commands => _commands;

    public void Add(RenderCommand command) => _commands.Add(command);

    public IEnumerable<T> OfType<T>() where T : RenderCommand => _commands.OfType<T>();

    /// <summary>Drops every command after the first <paramref name="count"/>.</summary>
    internal void Truncate(int count) => _commands.RemoveRange(count, _commands.Count - count);
}
