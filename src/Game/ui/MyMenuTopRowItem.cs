using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>One tab of the pause menu's top row: a highlight while the cursor is on it, a caption colour while it is chosen.</summary>
public class MyMenuTopRowItem : Behaviour
{
    public bool isSelected;
    public bool isSelectable;
    public Image? hightlight;
    public GameObject? triggerMenu;
    public MyMenuPanel.MenuMode mode;
    public MyMenuPanel.TopRowMenuItem index;
    public Text? categoryText;
    public Color defaultColor = new(0.196f, 0.196f, 0.196f, 1f);
    public Color selectedColor = Color.White;

    public MyMenuPanel.TopRowMenuItem HighlightItem()
    {
        if (hightlight != null)
        {
            hightlight.Enabled = true;
        }
        if (triggerMenu != null)
        {
            triggerMenu.SetActive(true);
        }
        // A scripted run proves each tab was shown by this line.
        Log.Info("Pause menu tab: " + (categoryText != null ? categoryText.Content : Name));
        return index;
    }

    public void RemoveHighLightItem()
    {
        if (hightlight != null)
        {
            hightlight.Enabled = false;
        }
        if (triggerMenu != null)
        {
            triggerMenu.SetActive(false);
        }
    }

    public MyMenuPanel.TopRowMenuItem SelectedItem()
    {
        if (isSelectable)
        {
            if (categoryText != null)
            {
                categoryText.Color = selectedColor;
            }
            isSelected = true;
        }
        return index;
    }

    public void UnSelectedItem()
    {
        if (isSelectable)
        {
            if (categoryText != null)
            {
                categoryText.Color = defaultColor;
            }
            isSelected = false;
        }
    }
}
