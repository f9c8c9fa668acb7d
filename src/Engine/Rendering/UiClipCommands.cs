namespace Engine.Rendering;

/// <summary>
/// The clipping of the user-interface commands that follow: a screen rectangle (none: no rectangle)
/// and a stencil level (0: no stencil test; n: only where n masks overlap).
/// </summary>
public sealed record UiClipCommand(Rect? Scissor, int StencilLevel) : RenderCommand;

/// <summary>Adds a mask's shape to the stencil: where level − 1 masks overlapped, <see cref="Level"/> now do. Nothing is drawn.</summary>
public sealed record UiMaskBeginCommand(IReadOnlyList<UiMeshCommand> Shape, int Level) : RenderCommand;

/// <summary>Takes a mask's shape out of the stencil again, back to level − 1.</summary>
public sealed record UiMaskEndCommand(IReadOnlyList<UiMeshCommand> Shape, int Level) : RenderCommand;
