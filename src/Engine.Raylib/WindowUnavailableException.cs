namespace Engine.Raylib;

/// <summary>The window cannot be opened: there is no display, or the display gives no OpenGL context.</summary>
public sealed class WindowUnavailableException(string message) : InvalidOperationException(message);
