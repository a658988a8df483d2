/*
 * Offers the screen's resolutions in a drop-down and stores the player's choice in the
 * preferences. Start reads the engine's list, turns it into option texts, preselects the entry
 * that matches the present screen size and then starts listening for changes. A change comes back
 * as an index into the same array, and its width and height are saved under the keys of
 * MyChangeResolution.
 */
using Brightmoor;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.UI.Settings;

/// <summary>The resolution as a drop-down: the choice is saved for the next start and not applied now.</summary>
public class MyScreenResolutionDropdown : Behaviour
{
    public enum ScreenRatio
    {
        FourByThree,
        SixteenByNine,
    }

    public Resolution[] _resolutions = Array.Empty<Resolution>();
    public Dropdown? _resDropdown;
    /// <summary>
    /// Runs parallel to _resolutions: option i names resolution i, so neither list may be sorted or
    /// filtered alone.
    /// </summary>
    public List<string> _resolutionList = new();
    public int _currentResolutionIndex;

    protected override void Start()
    {
        _resDropdown = GameObject.GetComponentInChildren<Dropdown>(true);
        if (_resDropdown == null)
        {
            Log.Error($"'{Name}' has no drop-down among its children; it offers no resolutions.");
            return;
        }
        _resDropdown.ClearOptions();
        _resolutions = Screen.Resolutions ?? Array.Empty<Resolution>();
        Log.Info("ScreenRatio: " + MyDisplaySettingsItems.GetRatio(Screen.Width, Screen.Height));
        _resolutionList.Clear();
        _currentResolutionIndex = 0;
        // The loop does not stop at a match, so if entries 3 and 5 both have the screen's size, 5
        // is preselected. With no match the index stays 0.
        for (var i = 0; i < _resolutions.Length; i++)
        {
            _resolutionList.Add(_resolutions[i].ToString());
            if (_resolutions[i].Width == Screen.Width && _resolutions[i].Height == Screen.Height)
            {
                _currentResolutionIndex = i;
            }
        }
        _resDropdown.AddOptions(_resolutionList);
        // Set silently and before the listener is added, so opening the menu does not save a
        // resolution nobody picked.
        _resDropdown.SetValueWithoutNotify(_currentResolutionIndex);
        var dropdown = _resDropdown;
        _resDropdown.OnValueChanged.AddListener(_ => DropdownValueChanged(dropdown));
    }

    public void DropdownValueChanged(Dropdown dropdown)
    {
        var chosen = dropdown.Value;
        // With an empty resolution list even index 0 fails this test, so nothing is read past the
        // array.
        if (chosen < 0 || chosen >= _resolutions.Length)
        {
            Log.Warning($"Resolution entry {chosen} is not among the {_resolutions.Length} offered; it is not saved.");
            return;
        }
        Preferences.SetInt(MyChangeResolution.WidthKey, _resolutions[chosen].Width);
        Preferences.SetInt(MyChangeResolution.HeightKey, _resolutions[chosen].Height);
        Preferences.Save();
    }
}
