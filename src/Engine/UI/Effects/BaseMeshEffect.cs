using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// A component that changes the mesh of the graphic on its object after the graphic has built it. Switching the
/// effect on or off rebuilds the graphic; the graphic calls every effect, so each checks <see cref="UIBehaviour.IsActive"/>.
/// </summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    private Graphic? _graphic;

    /// <summary>The graphic on the same object, or null.</summary>
    public Graphic? Graphic
    {
        get
        {
            if (_graphic == null) _graphic = GetComponent<Graphic>();
            return _graphic == null ? null : _graphic;
        }
    }

    public abstract void ModifyMesh(MeshBuilder builder);

    /// <summary>Runs the effect over an engine mesh: the mesh goes through a builder and comes back modified.</summary>
    public void ModifyMesh(Mesh mesh)
    {
        var builder = new MeshBuilder();
        builder.FillFrom(mesh);
        ModifyMesh(builder);
        builder.FillMesh(mesh);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Graphic?.SetVerticesDirty();
    }

    protected override void OnDisable()
    {
        Graphic?.SetVerticesDirty();
        base.OnDisable();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _graphic = null;
    }
}
