namespace scenelib;

/// <summary>Whether a movement or rotation is along the world's axes or the object's own.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
