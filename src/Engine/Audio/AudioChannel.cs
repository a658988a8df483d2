namespace Brightmoor.Engine.Audio;

/// <summary>
/// The mixer's side of one source. The game thread writes the parameters (single words, so nothing tears)
/// and sends events through the system's command queue; only the mixer touches the voices, and it
/// publishes where they are for the game to read. Neither side ever waits on the other.
/// </summary>
internal sealed class AudioChannel
{
    private readonly AudioVoice[] shots = new AudioVoice[AudioSource.MaxOneShots];
    private AudioVoice main;
    private int shotSerial;
    private long positionBits;
    private volatile int appliedSerial;
    private volatile bool mainActive;
    private volatile bool shotActive;

    public AudioChannel(string name) => Name = name;

    public string Name { get; }

    // Game to mixer, rewritten at each change and once a frame.
    public volatile float Gain;
    public volatile float Pitch = 1f;
    public volatile bool Loop;
    public volatile bool Paused;

    /// <summary>Mixer only: whether the channel is in the mixer's list.</summary>
    public bool Listed { get; set; }

    // Mixer to game. The serial is written last, so a reader that sees it sees the state it stands for.
    public int AppliedSerial => appliedSerial;

    public bool MainActive => mainActive;

    public bool ShotActive => shotActive;

    public double Position => BitConverter.Int64BitsToDouble(Volatile.Read(ref positionBits));

    public void Apply(in AudioCommand command)
    {
        switch (command.What)
        {
            case AudioCommand.Kind.Play:
                main = new AudioVoice { Clip = command.Clip, Active = true, VolumeScale = 1f, FirstBlock = true };
                break;
            case AudioCommand.Kind.Stop:
                main = new AudioVoice { Clip = command.Clip };
                Array.Clear(shots);
                break;
            case AudioCommand.Kind.SetClip:
                main = new AudioVoice { Clip = command.Clip };
                break;
            case AudioCommand.Kind.Seek:
                main.Position = command.Value;
                break;
            case AudioCommand.Kind.OneShot:
                StartShot(command.Clip, (float)command.Value);
                break;
        }
        Publish();
        appliedSerial = command.Serial;
    }

    /// <summary>Adds this channel's sound to <paramref name="mix"/> (interleaved stereo) and moves its voices on.</summary>
    public void Mix(Span<float> mix)
    {
        if (Paused)
        {
            return;
        }
        var gain = Gain;
        var pitch = Pitch;
        if (main.Active)
        {
            AudioVoice.Mix(ref main, mix, gain, pitch, Loop);
        }
        for (var i = 0; i < shots.Length; i++)
        {
            if (shots[i].Active)
            {
                AudioVoice.Mix(ref shots[i], mix, gain, pitch, loop: false);
            }
        }
        Publish();
    }

    private void StartShot(AudioClip? clip, float volumeScale)
    {
        var slot = -1;
        var oldest = int.MaxValue;
        for (var i = 0; i < shots.Length; i++)
        {
            if (!shots[i].Active)
            {
                slot = i;
                break;
            }
            if (shots[i].Serial < oldest)
            {
                oldest = shots[i].Serial;
                slot = i;
            }
        }
        shots[slot] = new AudioVoice { Clip = clip, Active = true, VolumeScale = volumeScale, Serial = ++shotSerial, FirstBlock = true };
    }

    private void Publish()
    {
        Volatile.Write(ref positionBits, BitConverter.DoubleToInt64Bits(main.Position));
        mainActive = main.Active;
        var any = false;
        foreach (var shot in shots)
        {
            any |= shot.Active;
        }
        shotActive = any;
    }
}
