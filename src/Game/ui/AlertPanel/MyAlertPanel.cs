/*
 * Keeps one alert panel alive across scenes and swaps what it shows. Callers get it from Instance,
 * then call SetMessage or SetContent, which empty the content panel, put in the new object and
 * show the window. Both Awake and Instance can register the panel, so each claims the static
 * field, protects it from scene loads and calls Listen. Closing only hides the panel, so the same
 * one is used again.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

namespace Brightmoor.UI.AlertPanel;

/// <summary>
/// The run's one alert window: a titled message (or any content) over everything, made from the resource
/// "AlertPanel" on first use. Keyboard and controller players close it with confirm or cancel; a scene switch
/// closes it too, so it never stays over a play scene.
/// </summary>
public class MyAlertPanel : Behaviour
{
    public const string ResourceName = "AlertPanel";

    public static MyAlertPanel? instance;

    static MyAlertPanel() => StaticState.OnReset(() => instance = null);

    public GameObject? contentPanel;
    public Text? titleText;
    public Transform? theTransform;
    public Vector3 vectorOne = Vector3.One;
    public Vector3 vectorZero = Vector3.Zero;
    public GameObject? defaultTextContent;

    /// <summary>
    /// Starts at a value no frame has, so a new panel does not count as just closed.
    /// </summary>
    private int closedFrame = -1;
    private bool listening;

    /// <summary>The alert window, made from its resource when there is none yet.</summary>
    public static MyAlertPanel? Instance
    {
        get
        {
            if (instance == null)
            {
                var prefab = Resources.Load<GameObject>(ResourceName);
                var made = prefab != null ? Prefabs.Instantiate(prefab) : null;
                var panel = made != null ? made.GetComponent<MyAlertPanel>() : null;
                // The static field stays null on failure, so the next access tries to load again.
                if (panel == null)
                {
                    Log.Error($"The resource '{ResourceName}' gives no alert window; the alert is not shown.");
                    return null;
                }
                instance = panel;
                DontDestroyOnLoad(panel.GameObject);
                // Awake may already have subscribed, in which case this does nothing. If Awake has
                // not run yet, the panel would otherwise miss scene loads.
                panel.Listen();
            }
            return instance;
        }
    }

    /// <summary>Showing, or closed in this very frame: the release that closed it must not reach the menus too.</summary>
    public bool IsTakingInput => (GameObject.ActiveInHierarchy && !IsDestroyed) || closedFrame == Time.FrameCount;

    protected override void Awake()
    {
        // A second panel removes itself before it subscribes, and the first stays in use.
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        Listen();
    }

    protected override void Start() => theTransform = Transform;

    protected override void Update()
    {
        var input = MyGamePadMapping.MyGamePadMappingInstance;
        if (input != null && (input.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON) || input.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON)))
        {
            CloseWindow();
        }
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            // The scene event outlives this panel; left subscribed, it would keep the destroyed
            // panel referenced and go on calling it.
            GameEngine.Current.Scenes.SceneLoaded -= OnSceneLoaded;
            listening = false;
        }
        // A duplicate being destroyed must not clear the reference to the panel in use.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void RemoveContent()
    {
        if (contentPanel == null)
        {
            return;
        }
        // Loops over a copy, so changes to the child list cannot disturb the loop.
        foreach (var child in contentPanel.Transform.Children.ToArray())
        {
            // Out of the layout at once: the destroy itself waits for the end of the frame.
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
    }

    public void SetMessage(string message, string title)
    {
        RemoveContent();
        if (defaultTextContent != null && contentPanel != null)
        {
            var content = Prefabs.Instantiate(defaultTextContent, contentPanel.Transform);
            if (content != null)
            {
                content.Transform.LocalScale = vectorOne;
                content.Transform.LocalPosition = vectorZero;
                // The text may sit on the template's root or on one of its children.
                var text = content.GetComponent<Text>() ?? content.GetComponentInChildren<Text>();
                if (text != null)
                {
                    text.Content = message;
                }
                content.SetActive(true);
            }
        }
        SetTitleAndShow(title);
    }

    /// <summary>
    /// Takes over the object itself, not a copy: the next RemoveContent destroys it, so callers
    /// must not reuse it or pass the one already on show. Unlike SetMessage, it does not activate
    /// the object.
    /// </summary>
    public void SetContent(GameObject content, string title)
    {
        RemoveContent();
        if (content != null && contentPanel != null)
        {
            content.Transform.SetParent(contentPanel.Transform, false);
            content.Transform.LocalScale = Vector3.One;
            content.Transform.LocalPosition = Vector3.Zero;
        }
        SetTitleAndShow(title);
    }

    public void CloseWindow()
    {
        // Only a real close is stamped. Closing a visible panel in frame 120 keeps IsTakingInput
        // true until frame 121; closing a hidden one must not hold input back.
        if (GameObject.ActiveSelf)
        {
            closedFrame = Time.FrameCount;
        }
        GameObject.SetActive(false);
    }

    private void SetTitleAndShow(string title)
    {
        if (titleText != null)
        {
            titleText.Content = title;
        }
        GameObject.SetActive(true);
    }

    private void Listen()
    {
        if (listening)
        {
            return;
        }
        listening = true;
        GameEngine.Current.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!IsDestroyed)
        {
            // Hides the panel directly instead of through CloseWindow, so a scene switch does not
            // stamp closedFrame.
            GameObject.SetActive(false);
        }
    }
}
