namespace scenelib;

/// <summary>A mesh deformed by a hierarchy of bones. Holds the skinning set-up; nothing draws it yet.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _sharedMesh;
    private Transform[] _bones = [];

    public Mesh? SharedMesh
    {
        get => _sharedMesh == null ? null : _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>The bones in the order the mesh's weights name them; read and written as copies.</summary>
    public Transform[] Bones
    {
        get => (Transform[])_bones.Clone();
        set => _bones = (Transform[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    public Transform? RootBone { get; set; }

    public SkinWeights Quality { get; set; } = SkinWeights.FourBones;

    public bool UpdateWhenOffscreen { get; set; }

    /// <summary>The box around the deformed mesh, in the root bone's space.</summary>
    public Bounds LocalBounds { get; set; }
}
