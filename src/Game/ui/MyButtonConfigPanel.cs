/*
 * Opens and closes the overlays that the configuration rows ask for. The rows and this panel meet
 * in MyButtonConfigItem's static state: a cancel here only raises userCancel, and the listening
 * row ends its own routine when it next looks. Enabling the panel shows the background, and
 * closing it cancels, hides the background and then hides the panel itself.
 */
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>The controller configuration panel: the waiting overlay of a remap, the glyph picker and the overlay behind it all.</summary>
public class MyButtonConfigPanel : Behaviour
{
    public bool waitButtonPress;
    public string buttonName = string.Empty;
    public string axisName = string.Empty;
    public GameObject? waitForButtonPanel;
    public GameObject? myButtonImageSelectorPanel;
    public GameObject? backgroundOverlayPanel;

    protected override void OnEnable() => backgroundOverlayPanel?.SetActive(true);

    /// <summary>Shows the picker with the action's label over its choices.</summary>
    public void ShowImageSelectorPanel(string label)
    {
        if (myButtonImageSelectorPanel == null)
        {
            return;
        }
        // A picker without a selector or divider text still opens, only with its label unchanged.
        if (myButtonImageSelectorPanel.GetComponent<MyButtonImageSelector>() is { } selector
            && selector.divierTextObject?.GetComponentInChildren<Engine.UI.Text>(true) is { } divider)
        {
            divider.Content = label;
        }
        myButtonImageSelectorPanel.SetActive(true);
    }

    public void ShowWaitingPanel() => waitForButtonPanel?.SetActive(true);

    public void HideWaitingPanel() => waitForButtonPanel?.SetActive(false);

    public void HideImageSelectorPanel() => myButtonImageSelectorPanel?.SetActive(false);

    public void CancelAssignNewButton()
    {
        HideWaitingPanel();
        MyButtonConfigItem.userCancel = true;
    }

    public void CloseGameControllerConfigPanel()
    {
        // Cancels first, so that a remap still listening is told to stop before the panel goes
        // away.
        CancelAssignNewButton();
        backgroundOverlayPanel?.SetActive(false);
        GameObject.SetActive(false);
    }
}
