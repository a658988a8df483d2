namespace Brightmoor.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. Nothing is heard while no listener is switched on;
/// with several, the first one switched on counts (and a warning is logged).
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The overall volume, 0 to 1, for the whole run.</summary>
    public static float Volume
    {
        get => GameEngine.Current.GetOrAddSystem<AudioSystem>().ListenerVolume;
        set => GameEngine.Current.GetOrAddSystem<AudioSystem>().ListenerVolume = value;
    }

    protected override void OnEnable() => GameEngine.Current.GetOrAddSystem<AudioSystem>().AddListener(this);

    protected override void OnDisable() => GameEngine.Current.GetSystem<AudioSystem>()?.RemoveListener(this);
}
