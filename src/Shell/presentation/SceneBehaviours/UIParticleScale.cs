using System.Numerics;
using scenelib;

/// <summary>
/// Shrinks the particle effects below its object on screens narrower than the design portrait, in proportion, so
/// they keep their size relative to the screen's width. The scales are collected when the component is added.
/// </summary>
public sealed class UIParticleScale : ScriptBehaviour
{
    public sealed class ScaleData
    {
        public Transform? transform;
        public Vector3 beginScale = Vector3.One;
    }

    public List<ScaleData> scaleDatas = new();

    protected override void Awake()
    {
        foreach (var system in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            scaleDatas.Add(new ScaleData { transform = system.Transform, beginScale = system.Transform.LocalScale });
    }

    protected override void Start()
    {
        float aspect = ScreenAspect.Current;
        float factor = aspect < ScreenAspect.DesignPortrait ? aspect / ScreenAspect.DesignPortrait : 1;
        foreach (var data in scaleDatas)
        {
            if (data.transform == null) continue;
            data.transform.LocalScale = data.beginScale * factor;
        }
    }
}
