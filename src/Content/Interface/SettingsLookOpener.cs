using System.Collections;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>Opens the look scene's settings on the view asked for, as a player's clicks would.</summary>
public sealed class SettingsLookOpener : Behaviour
{
    public enum View
    {
        Display,
        Controls,
        ControllerConfig,
        Waiting,
        GlyphPicker,
    }

    public View view;
    public GameObject? window;
    public GameObject? configPanel;

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        // Let the groups and rows build their buttons first.
        yield return null;
        if (view == View.Controls && window?.Transform.Find("Tabs")?.Find("Controls")?.GameObject.GetComponent<MySettingsMenuItem>() is { } tab)
        {
            tab.SelectItem();
        }
        if (view >= View.ControllerConfig)
        {
            configPanel?.SetActive(true);
            yield return null;
        }
        var firstRow = configPanel?.GetComponentInChildren<MyButtonConfigItem>();
        if (view == View.Waiting)
        {
            firstRow?.ChangeButtonClicked();
        }
        else if (view == View.GlyphPicker)
        {
            firstRow?.OnChangeImageButtonPressed();
        }
    }
}
