using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The vertex stream of each mesh command drawn, kept from one frame to the next; the streams of commands
/// a frame no longer draws are reused for new ones.
/// </summary>
sealed class MeshStreams
{
    Dictionary<MeshCommand, MeshStream> _drawn = new(ReferenceEqualityComparer.Instance);
    Dictionary<MeshCommand, MeshStream> _before = new(ReferenceEqualityComparer.Instance);
    readonly Stack<MeshStream> _spare = new();

    /// <summary>The command's stream: the one it had in this frame or the one before, else a spare one to fill.</summary>
    public MeshStream For(MeshCommand command)
    {
        if (_drawn.TryGetValue(command, out var stream))
            return stream;
        if (!_before.Remove(command, out stream))
            stream = _spare.TryPop(out var spare) ? spare : new MeshStream();
        _drawn.Add(command, stream);
        return stream;
    }

    /// <summary>Keeps this frame's streams for the next and frees the ones no longer drawn.</summary>
    public void EndFrame()
    {
        foreach (var stream in _before.Values)
            _spare.Push(stream);
        _before.Clear();
        (_drawn, _before) = (_before, _drawn);
    }
}
