/*
 * Holds the enabled toggles that belong to it; Toggle calls NotifyOn when one comes on, and reads
 * AllowSwitchOff to refuse switching off the last one.
 */
namespace Brightmoor.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> toggles = new();

    [Serialized]
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        foreach (var toggle in toggles)
        {
            if (toggle.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    public void SetAllTogglesOff()
    {
        var keep = AllowSwitchOff;
        // Lifted for the loop, since Toggle.Set would otherwise refuse to turn off the last
        // toggle.
        AllowSwitchOff = true;
        foreach (var toggle in toggles.ToArray())
        {
            toggle.IsOn = false;
        }
        AllowSwitchOff = keep;
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>A toggle of the group came on: the others go off.</summary>
    internal void NotifyOn(Toggle toggle)
    {
        // The new toggle is already on here, so the others pass the last-toggle check when they go
        // off. The copy lets handlers change the list meanwhile.
        foreach (var other in toggles.ToArray())
        {
            if (!ReferenceEquals(other, toggle) && other.IsOn)
            {
                other.IsOn = false;
            }
        }
    }
}
