using scenelib;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class LifecycleRecorder : ScriptBehaviour
{
    public static readonly List<string> Journal = new();
    public Action<LifecycleRecorder, string>? OnHook;

    private void Note(string hook)
    {
        Journal.Add($"{Name}.{hook}");
        OnHook?.Invoke(this, hook);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnApplicationFocus(bool hasFocus) => Note("Focus:" + hasFocus);
    protected override void OnApplicationQuit() => Note("Quit");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
