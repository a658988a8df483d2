namespace Brightmoor.Engine.Audio;

/// <summary>An event from the game thread to the mixer: a source joining or leaving, or a change to what it plays.</summary>
internal readonly record struct AudioCommand(AudioCommand.Kind What, AudioChannel Channel, AudioClip? Clip = null, double Value = 0, int Serial = 0)
{
    public enum Kind
    {
        Add,
        Remove,
        Play,
        Stop,
        SetClip,
        OneShot,
        Seek,
    }
}
