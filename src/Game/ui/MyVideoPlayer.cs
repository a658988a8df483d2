/*
 * Shows a help video over the whole screen and reports whether that panel currently owns the
 * player's input. Start adds the VideoPlayer component and subscribes to its events; PlayVideo
 * opens the panel, and OnPrepareCompleted later connects the picture and hides the loading screen.
 * A missing address and a player error both end in CannotPlay. Update polls the cancel button and
 * closes through ExitFullScreen, while the static showing field lets AnyTakingInput answer without
 * a reference to the panel.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Video;

namespace Brightmoor;

/// <summary>
/// The help video's full-screen panel: plays the address the title's help-video list found into a render
/// texture made once. The address is read at each play, so one that arrives after the panel started is used.
/// Cancel closes the panel.
/// </summary>
public class MyVideoPlayer : Behaviour
{
    public const string CannotPlayMessage = "The help video could not be played.";

    public static string helpVideoUrl = "";

    /// <summary>
    /// The panel PlayVideo ran on last. ExitFullScreen leaves it set, because AnyTakingInput still
    /// has to reach closedFrame during the closing frame.
    /// </summary>
    private static MyVideoPlayer? showing;

    static MyVideoPlayer() => StaticState.OnReset(() =>
    {
        helpVideoUrl = "";
        showing = null;
    });

    public VideoPlayer? videoPlayer;
    public RawImage? videoScreen;
    public GameObject? loadingScreen;
    public RenderTexture? renderTexture;

    /// <summary>Where the panel says the video could not be played; hidden otherwise.</summary>
    public Text? messageText;

    /// <summary>
    /// Frame in which the panel was last closed; -1 before the first close, which matches no frame
    /// count.
    /// </summary>
    private int closedFrame = -1;

    /// <summary>True while a help video panel is open, or closed in this frame (its cancel must not reach the menus).</summary>
    public static bool AnyTakingInput => showing != null && showing.IsTakingInput;

    public bool IsTakingInput => (Panel != null && Panel.ActiveInHierarchy) || closedFrame == Time.FrameCount;

    /// <summary>
    /// Looked up from the parent of videoScreen at each use, so it is null while no screen is
    /// assigned.
    /// </summary>
    private GameObject? Panel => videoScreen != null ? videoScreen.Transform.Parent?.GameObject : null;

    protected override void Start()
    {
        videoPlayer = GameObject.AddComponent<VideoPlayer>();
        videoPlayer.PlayOnAwake = false;
        videoPlayer.RenderMode = VideoRenderMode.RenderTexture;
        videoPlayer.Url = helpVideoUrl;
        videoPlayer.PrepareCompleted += OnPrepareCompleted;
        videoPlayer.ErrorReceived += OnError;
    }

    protected override void Update()
    {
        if (Panel is { ActiveInHierarchy: true } &&
            MyGamePadMapping.MyGamePadMappingInstance is { } input && input.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON))
        {
            ExitFullScreen();
        }
    }

    protected override void OnDestroy()
    {
        // A panel that was not the last one played leaves the reference to the other panel alone.
        if (ReferenceEquals(showing, this))
        {
            showing = null;
        }
    }

    public void PlayVideo()
    {
        Panel?.SetActive(true);
        // Set before the early returns, so a panel that can show just the failure message still
        // holds the input.
        showing = this;
        messageText?.GameObject.SetActive(false);
        if (videoPlayer == null)
        {
            return;
        }
        if (string.IsNullOrEmpty(helpVideoUrl))
        {
            CannotPlay();
            return;
        }
        if (videoPlayer.Url != helpVideoUrl)
        {
            videoPlayer.Url = helpVideoUrl;
        }
        loadingScreen?.SetActive(true);
        videoPlayer.IsLooping = false;
        videoPlayer.Frame = 0;
        videoPlayer.Play();
    }

    public void PauseVideo() => videoPlayer?.Pause();

    public void RestartVideo()
    {
        if (videoPlayer == null)
        {
            return;
        }
        videoPlayer.Pause();
        videoPlayer.Frame = 0;
        videoPlayer.Play();
    }

    public void ExitFullScreen()
    {
        videoPlayer?.Stop();
        loadingScreen?.SetActive(false);
        if (Panel is { ActiveSelf: true } panel)
        {
            // Stamped just when an open panel closes, so calling this again on a closed panel does
            // not extend the input hold.
            closedFrame = Time.FrameCount;
            panel.SetActive(false);
        }
    }

    private void OnPrepareCompleted(VideoPlayer player)
    {
        Log.Info("Video PrepareCompleted");
        // The first prepared video fixes the texture's size; later videos are drawn into the same
        // texture, whatever their own dimensions.
        if (renderTexture == null)
        {
            renderTexture = new RenderTexture(player.Width, player.Height, 32, RenderTextureFormat.ARGB32);
            if (videoScreen != null)
            {
                videoScreen.Texture = renderTexture;
            }
        }
        player.TargetTexture = renderTexture;
        loadingScreen?.SetActive(false);
    }

    private void OnError(VideoPlayer player, string error) => CannotPlay();

    private void CannotPlay()
    {
        loadingScreen?.SetActive(false);
        if (messageText != null)
        {
            messageText.Content = CannotPlayMessage;
            messageText.GameObject.SetActive(true);
        }
        else
        {
            Log.Warning(CannotPlayMessage);
        }
    }
}
