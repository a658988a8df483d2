using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Services.CloudServices;

namespace Brightmoor;

/// <summary>A party member's status card in the pause menu: hit points, attack and defence with any boost, and whether it stands.</summary>
public class CharacterStatusPanel : Behaviour
{
    public MyCharacterStats? myCharacterStats;
    public Text? nameText;
    public Text? hpText;
    public Text? attackText;
    public Text? defenseText;
    public Text? statusText;
    public Image? characterImage;
    public string characterTag = "";
    public GameObject? character;
    public string attackStr = "";

    protected override void Update()
    {
        if (character == null || myCharacterStats == null)
        {
            myCharacterStats = MenuCardEvents.FindMember(characterTag, out character);
            return;
        }
        var stats = myCharacterStats;
        MenuCardEvents.Write(hpText, "Hp: " + stats.hp + " / " + stats.GetMaxHP());
        attackStr = stats.isHealer ? "Magic: " : "Attack: ";
        var profile = MyCloudSaveServices.instance;
        MenuCardEvents.Write(attackText, attackStr + Figure(stats.GetAttackPoint(false), stats.GetAttackPoint(true),
            profile != null ? profile.GetLastAttackBoostTimeSpan() : (TimeSpan?)null, profile?.attackBoostStack ?? 1));
        MenuCardEvents.Write(defenseText, "Defense: " + Figure(stats.GetDefensePoint(false), stats.GetDefensePoint(true),
            profile != null ? profile.GetLastDefenseBoostTimeSpan() : (TimeSpan?)null, profile?.defenseBoostStack ?? 1));
        if (characterImage != null)
        {
            characterImage.Sprite = stats.dialogImage;
        }
        MenuCardEvents.Write(nameText, stats.displayName);
        MenuCardEvents.Write(statusText, stats.hp <= 0 ? "Status: Dead" : "Status: Normal");
    }

    /// <summary>While a boost runs: the plain figure and a tenth of it per stack in brackets; otherwise the figure with the boost.</summary>
    private static string Figure(int plain, int boosted, TimeSpan? boostAge, int stack) =>
        boostAge is { } age && age.TotalMinutes < 30.0
            ? plain + "(+" + ((int)Math.Round(plain / 10.0) * stack) + ")"
            : boosted.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
