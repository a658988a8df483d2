/*
 * Runs the tabs of the settings window so that opening one closes another. The tabs share a static
 * reference to the one selected last; SelectItem closes that tab before it takes its place.
 * Enabling a tab closes it first, and the first child of the parent then selects itself.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>A tab of the settings window: pointing at it opens its section; the first tab is open whenever the window is.</summary>
public class MySettingsMenuItem : Behaviour
{
    public static MySettingsMenuItem? currentSettingsMenuItem;

    static MySettingsMenuItem() => StaticState.OnReset(() => currentSettingsMenuItem = null);

    public Image? highlightImage;
    public GameObject? menuSection;
    public bool selected;

    protected override void OnEnable()
    {
        UnSelectItem();
        // If the third tab was open when the window closed, the static still points to it, and
        // SelectItem closes it here.
        if (Transform.Parent is { } parent && parent.ChildCount > 0 && parent.GetChild(0) == Transform)
        {
            SelectItem();
        }
    }

    protected override void Start()
    {
        if (GameObject.GetComponent<EventTrigger>() is { } trigger)
        {
            trigger.AddListener(EventTriggerType.PointerEnter, (BaseEventData _) => SelectItem());
        }
    }

    public void SelectItem()
    {
        if (currentSettingsMenuItem != null && currentSettingsMenuItem != this)
        {
            currentSettingsMenuItem.UnSelectItem();
        }
        currentSettingsMenuItem = this;
        if (highlightImage != null)
        {
            highlightImage.Enabled = true;
        }
        menuSection?.SetActive(true);
    }

    /// <summary>
    /// Leaves currentSettingsMenuItem as it is; SelectItem overwrites it straight after closing the
    /// old tab.
    /// </summary>
    public void UnSelectItem()
    {
        if (highlightImage != null)
        {
            highlightImage.Enabled = false;
        }
        menuSection?.SetActive(false);
    }
}
