/*
 * Gives a test its own temporary folder, deleted with all its contents on Dispose; File only joins
 * paths.
 */
namespace Window.Tests;

sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("townhost-window-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
