/*
 * Turns lifecycle calls into text, so a test can compare their order across objects that share one
 * Journal, and runs a test's own code inside Awake and Update through two hooks.
 */
namespace Brightmoor.Engine.Tests;

/// <summary>Writes each notification it gets into a shared journal as "name:Notification".</summary>
public class Recorder : Behaviour
{
    public List<string>? Journal;
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnUpdate;

    private void Note(string what) => Journal?.Add($"{Name}:{what}");

    protected override void Awake()
    {
        // Noted before the hook runs, so entries the hook causes come after this one.
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void OnDisable() => Note("OnDisable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");

    protected override void OnDestroy() => Note("OnDestroy");
}
