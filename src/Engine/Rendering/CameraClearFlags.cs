namespace Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Clears to the background colour; there is no sky, so this is the same as <see cref="SolidColor"/>.</summary>
    Skybox = 1,
    /// <summary>Clears to the camera's background colour.</summary>
    SolidColor = 2,
    /// <summary>Clears only depth, drawing over what earlier cameras drew.</summary>
    Depth = 3,
    /// <summary>Clears nothing, drawing over what is there.</summary>
    Nothing = 4,
}
