using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Plays the engine's mix through one Raylib audio stream (44100 Hz, 32-bit float, stereo). Raylib's audio
/// thread pulls frames from the mixer's ring buffer as the device needs them. With no audio device, the
/// start fails with a log line and the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // The callback has no user pointer, so the one playing buffer is kept here. There is one device.
    private static volatile AudioRingBuffer? playing;
    private AudioStream stream;
    private bool openedDevice;
    private bool started;

    /// <summary>Frames Raylib asks for at a time; smaller is quicker to respond, larger is safer against stutter.</summary>
    public int DeviceBufferFrames { get; init; } = 1024;

    public bool Start(AudioRingBuffer source)
    {
        if (started)
        {
            Stop();
        }
        try
        {
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Raylib_cs.Raylib.InitAudioDevice();
                openedDevice = true;
            }
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device could be opened; the game runs without sound.");
                CloseDeviceIfOurs();
                return false;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(DeviceBufferFrames);
            stream = Raylib_cs.Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, AudioRingBuffer.Channels);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("The audio device would not take a 44100 Hz stereo stream; the game runs without sound.");
                CloseDeviceIfOurs();
                return false;
            }
            playing = source;
            Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(stream);
            started = true;
            Log.Info("Audio output started (44100 Hz stereo).");
            return true;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            Log.Warning($"Sound is not available ({exception.Message}); the game runs without sound.");
            return false;
        }
    }

    public void Stop()
    {
        if (!started)
        {
            return;
        }
        started = false;
        Raylib_cs.Raylib.StopAudioStream(stream);
        playing = null;
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        CloseDeviceIfOurs();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var destination = new Span<float>(buffer, (int)frames * AudioRingBuffer.Channels);
        try
        {
            var source = playing;
            if (source is null)
            {
                destination.Clear();
                return;
            }
            source.Read(destination);
        }
        catch
        {
            // Nothing may escape into the audio thread; a bad block plays as silence.
            destination.Clear();
        }
    }

    private void CloseDeviceIfOurs()
    {
        if (openedDevice && Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Raylib_cs.Raylib.CloseAudioDevice();
        }
        openedDevice = false;
    }
}
