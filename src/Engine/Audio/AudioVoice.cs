namespace Brightmoor.Engine.Audio;

/// <summary>One clip playing on a source: where it is, and the gain it ended the last block with (for ramps).</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public double Position;
    public bool Active;
    public float VolumeScale;
    public float LastGain;
    public bool FirstBlock;
    public int Serial;

    /// <summary>
    /// Adds the voice to <paramref name="mix"/> with linear interpolation between samples, ramping the gain
    /// from the last block's to this one's so volume changes do not click. Pitch and the clip's own rate set
    /// how many clip frames one output frame moves on.
    /// </summary>
    public static void Mix(ref AudioVoice voice, Span<float> mix, float gain, float pitch, bool loop)
    {
        var clip = voice.Clip;
        if (clip is null || clip.IsDestroyed || clip.Samples == 0)
        {
            voice.Active = false;
            return;
        }
        var frames = mix.Length / 2;
        var length = clip.Samples;
        var step = (double)pitch * clip.Frequency / AudioSystem.SampleRate;
        var target = gain * voice.VolumeScale;
        var start = voice.FirstBlock ? target : voice.LastGain;
        voice.FirstBlock = false;
        voice.LastGain = target;
        var position = voice.Position;
        var data = clip.Data;

        if (data is null || (start == 0f && target == 0f))
        {
            // Silent (unloaded or muted) voices still move on, so they end when the clip would.
            position += step * frames;
            if (position >= length)
            {
                if (loop)
                {
                    position %= length;
                }
                else
                {
                    voice.Active = false;
                    position = 0;
                }
            }
            voice.Position = position;
            return;
        }

        var gainStep = frames > 0 ? (target - start) / frames : 0f;
        var g = start;
        var stereo = clip.Channels == 2;
        for (var i = 0; i < frames; i++)
        {
            if (position >= length)
            {
                if (!loop)
                {
                    voice.Active = false;
                    voice.Position = 0;
                    return;
                }
                position -= length * Math.Floor(position / length);
            }
            var index = (int)position;
            var fraction = (float)(position - index);
            var next = index + 1;
            if (next >= length)
            {
                next = loop ? 0 : index;
            }
            if (stereo)
            {
                var a = index * 2;
                var b = next * 2;
                var left = data[a] + (data[b] - data[a]) * fraction;
                var right = data[a + 1] + (data[b + 1] - data[a + 1]) * fraction;
                mix[i * 2] += left * g;
                mix[i * 2 + 1] += right * g;
            }
            else
            {
                var sample = data[index] + (data[next] - data[index]) * fraction;
                mix[i * 2] += sample * g;
                mix[i * 2 + 1] += sample * g;
            }
            g += gainStep;
            position += step;
        }
        if (!loop && position >= length)
        {
            voice.Active = false;
            position = 0;
        }
        voice.Position = position;
    }
}
