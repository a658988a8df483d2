using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor.UI;

/// <summary>Shows the program's version in the text on its object.</summary>
public class MyVerisonDisplay : Behaviour
{
    public Text? verisonText;

    protected override void Start()
    {
        verisonText = GetComponent<Text>();
        if (verisonText != null)
        {
            verisonText.Content = Application.Version;
        }
    }
}
