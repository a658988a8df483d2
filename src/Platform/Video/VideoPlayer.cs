using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Http;
using Brightmoor.Platform.Threading;

namespace Brightmoor.Platform.Video;

/// <summary>
/// Plays one of our videos (<see cref="VideoFile"/>) from an HTTP address into a render texture. The file is
/// known by its header, whatever its name ends in. <see cref="Prepare"/> fetches and checks it (the check runs
/// off the main thread) and raises <see cref="PrepareCompleted"/>; <see cref="Play"/> prepares first when
/// needed. Time runs unscaled, so a paused game still plays the video; each frame shows the video frame that is
/// due and skips the ones it is too late for, decoding at most one picture a frame.
/// A failed fetch or a file that is not a video raises <see cref="ErrorReceived"/> and logs a line.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private VideoFile? video;
    private Color32[]? pixels;
    private HttpRequest? request;
    private Routine? fetching;
    private int preparation;
    private bool playWhenPrepared;
    private double clock;
    private int shownFrame = -1;
    private bool sizeWarned;
    private string url = "";

    /// <summary>The video's address (http or https). Changing it lets go of the prepared video.</summary>
    [Serialized]
    public string Url
    {
        get => url;
        set
        {
            value ??= "";
            if (value == url)
            {
                return;
            }
            url = value;
            Release();
        }
    }

    [Serialized]
    public bool PlayOnAwake { get; set; } = true;

    [Serialized]
    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.RenderTexture;

    [Serialized]
    public RenderTexture? TargetTexture { get; set; }

    [Serialized]
    public bool IsLooping { get; set; }

    public bool IsPreparing { get; private set; }

    public bool IsPrepared => video is not null;

    public bool IsPlaying { get; private set; }

    public bool IsPaused => IsPrepared && !IsPlaying && clock > 0;

    /// <summary>The video's size in pixels; 0 until it is prepared.</summary>
    public int Width => video?.Width ?? 0;

    public int Height => video?.Height ?? 0;

    public int FrameRate => video?.FramesPerSecond ?? 0;

    public long FrameCount => video?.FrameCount ?? 0;

    /// <summary>The frame shown, or the one to show next; setting it seeks there and shows it at once.</summary>
    public long Frame
    {
        get => video is null ? (long)clock : Math.Min((long)(clock * video.FramesPerSecond), video.FrameCount - 1);
        set
        {
            if (video is null)
            {
                clock = 0;
                return;
            }
            var frame = Math.Clamp(value, 0, video.FrameCount - 1);
            clock = (double)frame / video.FramesPerSecond;
            Show((int)frame);
        }
    }

    /// <summary>Seconds into the video.</summary>
    public double Time => clock;

    public event Action<VideoPlayer>? PrepareCompleted;

    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Raised when the last frame has been shown (and, when looping, before it starts over).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Fetches and checks the video; nothing happens when it is prepared or on its way already.</summary>
    public void Prepare()
    {
        if (IsPrepared)
        {
            PrepareCompleted?.Invoke(this);
            return;
        }
        if (IsPreparing)
        {
            return;
        }
        IsPreparing = true;
        fetching = StartRoutine(Fetch(++preparation, url));
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        IsPlaying = true;
        if (shownFrame < 0)
        {
            Show((int)Frame);
        }
    }

    public void Pause()
    {
        playWhenPrepared = false;
        IsPlaying = false;
    }

    /// <summary>Stops and lets go of the video; a later play fetches it again.</summary>
    public void Stop()
    {
        playWhenPrepared = false;
        IsPlaying = false;
        Release();
    }

    protected override void Start()
    {
        if (PlayOnAwake && url.Length > 0)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (!IsPlaying || video is null)
        {
            return;
        }
        clock += Engine.Time.UnscaledDeltaTime;
        var due = (long)(clock * video.FramesPerSecond);
        if (due >= video.FrameCount)
        {
            Show(video.FrameCount - 1);
            LoopPointReached?.Invoke(this);
            if (IsLooping)
            {
                clock -= video.DurationSeconds * Math.Floor(clock / video.DurationSeconds);
                due = (long)(clock * video.FramesPerSecond);
            }
            else
            {
                IsPlaying = false;
                clock = video.DurationSeconds;
                return;
            }
        }
        Show((int)due);
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        preparation++;
        if (fetching is not null)
        {
            StopRoutine(fetching);
            fetching = null;
        }
        request?.Dispose();
        request = null;
        IsPreparing = false;
        video = null;
        pixels = null;
        clock = 0;
        shownFrame = -1;
        IsPlaying = false;
    }

    private IEnumerator Fetch(int attempt, string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Fail(attempt, $"'{address}' is not an HTTP address");
            yield break;
        }
        var get = HttpRequest.Get(address);
        request = get;
        using (get)
        {
            yield return get.Send();
            if (attempt != preparation)
            {
                yield break;
            }
            request = null;
            if (get.Error is { } error)
            {
                Fail(attempt, error);
                yield break;
            }
            var bytes = get.Bytes;
            var queue = MainThread.Queue;
            // Checking the file inflates every frame, too long for one frame of the game.
            _ = Task.Run(() =>
            {
                VideoFile? file;
                string? reason;
                try
                {
                    file = VideoFile.Read(bytes, out reason);
                }
                catch (Exception exception)
                {
                    file = null;
                    reason = exception.Message;
                }
                queue.Post(() => Prepared(attempt, file, reason));
            });
        }
        fetching = null;
    }

    private void Prepared(int attempt, VideoFile? file, string? reason)
    {
        if (attempt != preparation || IsDestroyed)
        {
            return;
        }
        if (file is null)
        {
            Fail(attempt, reason ?? "not a video");
            return;
        }
        IsPreparing = false;
        video = file;
        pixels = new Color32[file.Width * file.Height];
        clock = 0;
        shownFrame = -1;
        PrepareCompleted?.Invoke(this);
        if (playWhenPrepared && attempt == preparation && video is not null)
        {
            playWhenPrepared = false;
            Play();
        }
    }

    private void Fail(int attempt, string reason)
    {
        if (attempt != preparation)
        {
            return;
        }
        IsPreparing = false;
        playWhenPrepared = false;
        var message = $"The video '{url}' could not be played: {reason}.";
        Log.Warning(message);
        ErrorReceived?.Invoke(this, message);
    }

    private void Show(int frame)
    {
        if (video is null || pixels is null || frame == shownFrame)
        {
            return;
        }
        shownFrame = frame;
        if (RenderMode != VideoRenderMode.RenderTexture || TargetTexture is not { } target || target.IsDestroyed)
        {
            return;
        }
        if (target.Width != video.Width || target.Height != video.Height)
        {
            if (!sizeWarned)
            {
                sizeWarned = true;
                Log.Warning($"The video '{url}' is {video.Width} x {video.Height} but its texture is {target.Width} x {target.Height}; it is not shown.");
            }
            return;
        }
        video.Decode(frame, pixels);
        target.Write(pixels);
    }
}
