namespace scenelib;

/// <summary>Whether a message sent to the components of a scene object must find a method to receive it.</summary>
public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}
