using System.Numerics;

namespace scenelib.EventSystems;

/// <summary>One object under a pointer, as a raycaster found it.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject { get; set; }

    public BaseRaycaster? Module { get; set; }

    /// <summary>Distance from the eye along the ray (0 on screen-overlay canvases).</summary>
    public float Distance { get; set; }

    /// <summary>Position of the hit in the raycaster's list, a tie-breaker.</summary>
    public float Index { get; set; }

    /// <summary>Draw depth within the raycaster: a higher depth is drawn later, on top.</summary>
    public int Depth { get; set; }

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public Vector3 WorldPosition { get; set; }

    public Vector3 WorldNormal { get; set; }

    public Vector2 ScreenPosition { get; set; }

    public readonly bool IsValid => Module != null && SceneObject != null;

    public override readonly string ToString() =>
        IsValid ? $"{SceneObject!.Name} (depth {Depth}, order {SortingOrder}, module {Module!.Name})" : "no hit";
}
