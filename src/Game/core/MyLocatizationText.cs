using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>A label whose text is a word-bank key; it shows the translation once it starts.</summary>
public class MyLocatizationText : Text
{
    protected override void Start()
    {
        base.Start();
        var bank = MyLocalizationWordBank.instance;
        if (bank != null)
        {
            Content = bank.GetTranslation(Content);
        }
    }
}
