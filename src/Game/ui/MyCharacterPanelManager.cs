using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>The four party panels of the HUD, bound to their members once the party stands in the scene.</summary>
public class MyCharacterPanelManager : Behaviour
{
    public MyCharacterPanel? characterPanel;
    public MyCharacterPanel? characterPanel2;
    public MyCharacterPanel? characterPanel3;
    public MyCharacterPanel? characterPanel4;

    public void SetCharacters()
    {
        characterPanel?.SetCharacter();
        characterPanel2?.SetCharacter();
        characterPanel3?.SetCharacter();
        characterPanel4?.SetCharacter();
    }
}
