namespace scenelib;

/// <summary>What a camera fills the screen with before it draws.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}
