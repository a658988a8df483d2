/*
 * Checks the word bank that turns label keys into text, using real game objects on the test
 * engine. MakeBank adds the component and steps the engine once, so the shared instance is in
 * place before a test asks for a translation. The tests cover lookups, a change of locale, a
 * second bank giving way to the first, and a label component that swaps its own key for text.
 */
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests;

public class WordBankTests : ItemsTestBase
{
    private MyLocalizationWordBank MakeBank()
    {
        var bank = new GameObject("WordBank").AddComponent<MyLocalizationWordBank>();
        Step();
        return bank;
    }

    [Theory]
    [InlineData("store", "Store")]
    [InlineData("menu-commands", "Menu and Commands")]
    [InlineData("please-restart-the-game-for-the-changes-to-take-affect", "Please restart the game for the changes to take affect.")]
    [InlineData("Store", "Store")]
    [InlineData("MENU", "MENU")]
    [InlineData("no-such-label", "no-such-label")]
    [InlineData("", "")]
    public void GivesTheTextOrTheKeyItself(string key, string expected) => Assert.Equal(expected, MakeBank().GetTranslation(key));

    [Fact]
    public void OtherLocalesHaveNoEntries()
    {
        var bank = MakeBank();

        bank.SetLocale(MyLocalizationWordBank.Language.zh_cn);

        // The bank has no text for this locale, so the lookup falls back to the key: "store" comes
        // back in lower case, not as "Store".
        Assert.Equal("store", bank.GetTranslation("store"));
        Assert.Equal(MyLocalizationWordBank.Language.zh_cn, bank.currentLanguage);
    }

    [Fact]
    public void SecondBankRemovesItself()
    {
        var first = MakeBank();
        var second = new GameObject("WordBank 2").AddComponent<MyLocalizationWordBank>();
        Step();

        Assert.Same(first, MyLocalizationWordBank.instance);
        Assert.True(second.GameObject.IsDestroyed);
    }

    [Fact]
    public void SelfTranslatingLabelShowsItsText()
    {
        MakeBank();
        var label = new GameObject("Label").AddComponent<MyLocatizationText>();
        label.Content = "menu";

        Step();

        Assert.Equal("Menu", label.Content);
    }
}
